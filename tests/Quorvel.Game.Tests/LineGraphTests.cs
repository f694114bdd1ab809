using System.Numerics;
using Quorvel.Core;
using Quorvel.Game;

namespace Quorvel.Game.Tests;

public class LineGraphTests : IDisposable
{
    // every host keeps a folder of its own until it is disposed
    readonly List<HeadlessHost> hosts = [];

    public void Dispose()
    {
        foreach (var h in hosts) h.Dispose();
    }

    /// <summary>A graph of 0 to 10 by 0 to 100 over the screen rect (100, 100) to (1100, 600) at the reference size.</summary>
    (HeadlessHost host, LineGraph graph) Setup()
    {
        LineGraph graph = null!;
        var host = TestScenes.Run(s =>
        {
            graph = s.canvas.Add(new LineGraph("Graph")).Rect(0, 0, 100, 100, 1000, 500);
            graph.SetRange(0, 10, 0, 100);
        });
        hosts.Add(host);
        return (host, graph);
    }

    static List<DrawItem> Lines(HeadlessHost host)
    {
        var list = new DrawList();
        list.Build(host.Scene, host.textMeasurer);
        return list.items.Where(i => i.kind == DrawKind.Line).ToList();
    }

    [Fact]
    public void Each_line_is_one_item_its_points_placed_in_the_graphs_rect_with_gaps_kept()
    {
        var (host, graph) = Setup();
        using var _ = host;
        var a = new GraphLine { color = Colors.GREEN, marker = MarkerShape.Diamond, dash = LineDash.Dashed };
        a.Set([0, 5, 10], [0, 50, 100]);
        var b = new GraphLine();
        b.Set([2, 4, 6], [10, float.NaN, 30]);
        graph.lines.Add(a);
        graph.lines.Add(b);

        var items = Lines(host);
        Assert.Equal(2, items.Count);
        Assert.Same(a, items[0].line);
        Assert.Equal(new RectF(100, 100, 1000, 500), items[0].dest);
        // x to the right, y upwards
        Assert.Equal([new Vector2(100, 600), new Vector2(600, 350), new Vector2(1100, 100)], a.screen.Take(3));
        Assert.True(float.IsNaN(b.screen[1].X));
        Assert.Equal(new Vector2(300, 550), b.screen[0]);

        // a change of the points or of the range shows in the item, so a renderer that keeps frames can tell
        float before = items[1].fill;
        graph.SetRange(0, 20, 0, 100);
        Assert.NotEqual(before, Lines(host)[1].fill);
        Assert.Equal(new Vector2(600, 100), Lines(host)[0].line!.screen[2]);
    }

    [Fact]
    public void A_hidden_or_empty_graph_draws_nothing()
    {
        var (host, graph) = Setup();
        using var _ = host;
        graph.lines.Add(new GraphLine());
        Assert.Empty(Lines(host));
        graph.lines[0].Set([1], [1]);
        Assert.Single(Lines(host));
        graph.SetActive(false);
        Assert.Empty(Lines(host));
    }
}
