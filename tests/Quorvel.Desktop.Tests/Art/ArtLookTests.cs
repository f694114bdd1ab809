using Quorvel.Desktop;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// Writes the contact sheet and mock maps for a person to look at. Runs only when
/// QUORVEL_ART_OUT names a directory, since nothing here can fail on its own.
/// </summary>
// Full draws run one at a time: they share the collector's latency mode.
[Collection("Art draws")]
public class ArtLookTests
{
    [Fact]
    public void Write_contact_sheet_and_mock_maps()
    {
        var dir = Environment.GetEnvironmentVariable("QUORVEL_ART_OUT");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        var (sprites, elapsed) = SpriteFactory.DrawAllTimed(Path.Combine(AppContext.BaseDirectory, "assets"));
        foreach (var img in sprites.Values) Raylib_cs.Raylib.UnloadImage(img);
        File.WriteAllText(Path.Combine(dir, "drawall.txt"), $"DrawAll: {elapsed.TotalMilliseconds:0} ms, {sprites.Count} sprites\n");
        SpriteFactory.WriteContactSheet(Path.Combine(dir, "contact.png"), Path.Combine(AppContext.BaseDirectory, "assets"));
        foreach (var scale in new[] { 1f, 0.5f, 0.3f })
            SpriteFactory.WriteMockMap(Path.Combine(dir, $"mock_{scale:0.0}.png"), scale);
        SpriteFactory.ExportSprites(Path.Combine(dir, "sprites"));
        foreach (var (name, samples) in AudioSynth.Effects()) AudioSynth.WriteWav(Path.Combine(dir, name + ".wav"), samples);
        for (int i = 0; i < AudioSynth.MusicNames.Count; i++) AudioSynth.WriteWav(Path.Combine(dir, AudioSynth.MusicNames[i] + ".wav"), AudioSynth.RenderMusic(i));
    }
}
