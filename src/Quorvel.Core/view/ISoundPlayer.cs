namespace Quorvel.Core;

/// <summary>Sound effects by name ("sfx_industrial", "rocket_start", ...).</summary>
public interface ISoundPlayer
{
    void PlaySound(string name) { }
}
