using Quorvel.Core;
using Quorvel.Game;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The screens ask for pictures by names built at run time ("icon_" + a resource, a building's kind...), so the
/// only sure list of what they need is what a played game asks for. A name the art lacks makes a screen fall back.
/// </summary>
public sealed class ArtCoverageTests : IDisposable
{
    readonly StringWriter output = new();
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "quorvel-art-coverage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        output.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // each menu with what it shows: every building's detail, every good's chain, the first cargo slot
    static void OpenEveryMenu(Simulator sim)
    {
        var game = GameManager.Instance!;
        var openings = Player.instance.currentColony.buildings.Select(b => (MenuId.DETAIL, (object?)b))
            .Concat(Enum.GetValues<ResourceId>().Select(r => (MenuId.RESOURCE_DETAIL, (object?)r)))
            .Concat(Enum.GetValues<MenuId>().Where(m => m is not (MenuId.NONE or MenuId.DETAIL or MenuId.RESOURCE_DETAIL))
                .Select(m => (m, m == MenuId.RESOURCE_SELECTION ? (object?)0 : null)));
        foreach (var (menu, param) in openings)
        {
            game.CloseMenu();
            game.OpenMenu(menu, param);
            sim.Run(new StringReader("frames 2"));
        }
        game.CloseMenu();
    }

    [Fact]
    public void Every_picture_a_played_game_asks_for_is_drawn()
    {
        var art = new SpriteTable();
        foreach (var def in SpriteFactory.Table) art.Register(def.name, def.width, def.height);

        // the login and loading screens
        using var host = new HeadlessHost(dataDir: dataDir, sprites: art);
        host.Start(0);
        host.Step(30);
        host.Start(1);
        host.Step(3);

        // a new game through level 12 to the second colony's reactor, then every menu in each colony
        using (var sim = new Simulator(output, seed: 1, sprites: art))
        {
            using (var reader = new StreamReader(Path.Combine(AppContext.BaseDirectory, "scripts", "to-level-12.sim"))) sim.Run(reader);
            foreach (var colony in new[] { 1, 0, 2 })
            {
                sim.Run(new StringReader($"colony {colony}\nframes 30\ndismiss"));
                OpenEveryMenu(sim);
            }
        }

        Assert.Empty(art.Misses);
    }
}
