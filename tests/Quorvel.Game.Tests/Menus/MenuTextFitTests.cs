/*
 * Opens the colony menus one after another in one language and measures their visible texts
 * against their widgets. Overflows returns a line for each text that does not fit, and the test
 * gathers these in a single list, so one run reports the failures of all the menus together. A
 * menu must be measured while it is still open, because hidden texts are skipped.
 */
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game.Tests.Menus;

/// <summary>Every text of the colony menus stays inside its widget in every language the game ships.</summary>
public sealed class MenuTextFitTests : MenuTest
{
    /// <summary>
    /// A language becomes a case only if its label file lies in the output folder; a code without
    /// one is left out.
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var code in LocalSettings.langs)
            if (File.Exists(LangFile(code))) data.Add(code);
        return data;
    }

    List<string> Overflows(MenuId id)
    {
        var panel = Game.Menu(id)!.panel;
        var m = host.textMeasurer;
        var bad = new List<string>();
        foreach (var t in panel.Descendants().OfType<Text>())
        {
            // Closed panels have no active text, so measuring after CloseMenu would find nothing
            // wrong.
            if (!t.activeInHierarchy || t.text.Length == 0) continue;
            var r = t.CanvasRect();
            // Tests the size the text has now, after any shrinking the menu has done, not the size
            // it was first given.
            if (!MenuKit.Fits(t, m, r.w, r.h, t.fontSize)) bad.Add($"{t.Path} \"{t.text}\" at {t.fontSize:0.#}");
        }
        return bad;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void No_text_overflows_its_widget(string language)
    {
        LoadLanguage(language);
        P.level = 11; // most kinds unlocked, a few still locked
        var factory = Place(BuildingId.CONCRETEFACTORY, 300);
        factory.SetBuildingAlert(AlertType.NEED_RESOURCE_DROP, ResourceId.MINERAL);
        Place(BuildingId.HABITAT, 301, stored: 10);
        Place(BuildingId.WATEREXTRACTOR, 302);
        ColonyTick();
        var bad = new List<string>();

        for (int tab = 0; tab < 4; tab++)
        {
            Open<MenuScriptConstruction>(MenuId.CONSTRUCTION).Set(tab);
            bad.AddRange(Overflows(MenuId.CONSTRUCTION));
            Game.CloseMenu();
        }
        foreach (var cell in new[] { 300, 301, 250 })
        {
            Buffer.currentBuildingCell = cell;
            Game.OpenMenu(MenuId.DETAIL, null);
            bad.AddRange(Overflows(MenuId.DETAIL));
            // The question takes the place of the rows, so the same menu is measured once with the
            // rows and once with the question.
            Game.Menu<MenuScriptDetail>(MenuId.DETAIL)!.QuestionDemolish();
            bad.AddRange(Overflows(MenuId.DETAIL));
            Game.CloseMenu();
        }
        foreach (var id in new[] { MenuId.LIFE_SUPPORT, MenuId.RESOURCES, MenuId.SPACESHIP })
        {
            Game.OpenMenu(id, null);
            bad.AddRange(Overflows(id));
            Game.CloseMenu();
        }
        foreach (var r in new[] { ResourceId.WATER, ResourceId.CRYSTALORE, ResourceId.CONCRETE, ResourceId.STEEL, ResourceId.TOOLS })
        {
            Game.OpenMenuResourceDetail(r);
            bad.AddRange(Overflows(MenuId.RESOURCE_DETAIL));
            Game.CloseMenu();
        }
        // Empties the cargo slot that is passed to the menu on the next line.
        P.spaceship.ClearCargo(1);
        Game.OpenMenu(MenuId.RESOURCE_SELECTION, 1);
        var selection = Game.Menu<MenuScriptResourceSelection>(MenuId.RESOURCE_SELECTION)!;
        selection.SelectResource(ResourceId.CONCRETE);
        bad.AddRange(Overflows(MenuId.RESOURCE_SELECTION));
        // one long name must not leave the goods grid in two sizes
        var nameSizes = selection.cargos.Select(c => Extensions.Child_Text(c, "TextName").fontSize).Distinct().ToList();
        // The names must share one size, so more than one distinct value is reported as a failure.
        if (nameSizes.Count > 1) bad.Add("cargo names in sizes " + string.Join(", ", nameSizes));
        // nor shrink the whole grid far below its set size, where the names can no longer be read in a small window
        var setSize = (float)Extensions.Child_Text(selection.cargos[0], "TextName").tag!;
        if (nameSizes.Min() < setSize * 0.8f) bad.Add($"cargo names at {nameSizes.Min():0.#} of {setSize:0.#}");

        Assert.Empty(bad);
    }
}
