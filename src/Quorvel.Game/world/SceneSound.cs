using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>The model's sound requests, played by the scene's sound manager.</summary>
public sealed class SceneSound : ISoundPlayer
{
    public static readonly SceneSound instance = new();

    public void PlaySound(string name) => SoundManager.instance?.PlaySound(name);
}
