/*
 * Wire hangs a text function on each figure of the HUD, and those functions build the tip when
 * they are called, not when they are wired. Each one reads the current player or colony, formats
 * its numbers through the small helpers, and joins the captioned lines with line breaks. The class
 * keeps no game state of its own, so a tip follows a change of colony without being wired again.
 * Figures that cross a HudManager threshold pass through HudManager.Warned.
 */
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// The tips of the HUD's figures: a resting pointer gets the figure's name and what it is made of, written as the
/// tip shows (credits: income and expenses a minute; colonists: housed, working and idle; CPU and electricity: what
/// is used against the capacity; goods: stock against room and the rate; needs: the value out of a hundred).
/// </summary>
public static class HudBreakdowns
{
    /// <summary>Colony ticks in a minute of game time: the ledger's rates are per tick.</summary>
    const float TICKS_A_MINUTE = 60f / GameManager.TICK_SECONDS;

    /// <summary>
    /// The child names must match the widgets of the HUD's layout. Player.instance is not touched
    /// here, only once a tip's function runs.
    /// </summary>
    public static void Wire(Widget hud)
    {
        var top = hud.Child("HudTopBar");
        top.Child("Credit").tipText = Credits;
        top.Child("Workers").tipText = Colonists;
        top.Child("CPU").tipText = Cpu;
        top.Child("Electricity").tipText = Electricity;
        top.Child("Happiness").tipText = Happiness;
        top.Child("Concrete").tipText = () => Good(ResourceId.CONCRETE);
        top.Child("Tools").tipText = () => Good(ResourceId.TOOLS);
        top.Child("Crystal").tipText = () => Good(ResourceId.CRYSTAL);
        hud.Child("HudLevel").tipText = Level;
        var needs = hud.Child("HudNeeds");
        // Each pass has its own id and value, so every lambda keeps the need it was made for;
        // Colony is evaluated inside the lambda, at the time of the call.
        foreach (var (item, id, value) in Needs)
            needs.Child(item).tipText = () => Need(id, value(Colony));
    }

    /// <summary>
    /// One table serves both the wiring and the search for the lowest need in Happiness, so a row
    /// added here takes part in both and needs a child of that name under HudNeeds.
    /// </summary>
    static readonly (string item, ResourceId id, Func<Colony, float> value)[] Needs =
    [
        ("Water", ResourceId.WATER, c => c.water), ("Food", ResourceId.FOOD, c => c.food), ("Oxygen", ResourceId.OXYGEN, c => c.oxygen),
        ("Carbondioxide", ResourceId.CARBONDIOXIDE, c => c.carbonDioxide), ("Health", ResourceId.HEALTH, c => c.health),
        ("Education", ResourceId.EDUCATION, c => c.education),
    ];

    static Colony Colony => Player.instance.currentColony;
    static string L(string id) => Labels.Get(id, false);
    static string Line(string caption, string value) => caption + ": " + value;
    /// <summary>
    /// Scales a rate per tick to a minute; if a tick lasted 2 seconds, 0.1 a tick would read as 3 a
    /// minute. The format has a part each for positive, negative and zero values.
    /// </summary>
    static string PerMinute(float perTick) => Labels.Get("PerMinute", Helper.FloatToString(perTick * TICKS_A_MINUTE, "+#.#;-#.#;0.0"), false);
    static string Of(float a, float b) => Labels.Get("StoredOf", Helper.FloatToString(a, "0"), Helper.FloatToString(b, "0"), false);

    static string Credits()
    {
        var p = Player.instance;
        // Expenses are forced negative whatever sign the total has, so the balance is a plain sum:
        // income 5 with maintenance 3 or -3 gives a balance of 2.
        float income = p.totalTax, expenses = -MathF.Abs(p.totalBuildingMaintenance);
        return string.Join("\n",
            Line(L("CREDITS"), Helper.FloatToString(p.credits, "#,#")),
            Line(L("TaxIncome"), PerMinute(income)),
            Line(L("MaintenanceCost"), PerMinute(expenses)),
            Line(L("Balance"), PerMinute(income + expenses)));
    }

    static string Colonists()
    {
        var c = Colony;
        // A colony without a colonist resource counts as having no housing, and the tip still
        // shows its line.
        float housing = c.resources.Get(ResourceId.COLONIST)?.storage ?? 0;
        return string.Join("\n",
            Line(L("COLONIST"), Helper.FloatToString(c.colonists, "0")),
            Line(L("Housing"), Of(c.colonists, housing)),
            Line(L("Busy"), Of(c.colonistsBusy, c.colonistsJobs) + " " + L("Jobs")),
            Line(L("Idle"), Helper.FloatToString(c.colonistsIdle, "0")));
    }

    static string Cpu()
    {
        // When the colony has no such resource, a new one of that id is read instead, so the lines
        // below never meet a null.
        var e = Colony.resources.Get(ResourceId.CPU) ?? new Resource(ResourceId.CPU);
        // CPU warns at or above its threshold, since stored is the amount in use here; electricity
        // warns at or below its own, where stored is the reserve left.
        return string.Join("\n",
            Line(L("CPU"), HudManager.Warned(Helper.FloatToString(e.storedPercent, "0") + "%", e.storedPercent >= HudManager.CPU_WARNING)),
            Line(L("Used"), Helper.FloatToString(e.stored, "0")),
            Line(L("Capacity"), Helper.FloatToString(e.storage, "0")));
    }

    static string Electricity()
    {
        var e = Colony.resources.Get(ResourceId.ELECTRICITY) ?? new Resource(ResourceId.ELECTRICITY);
        return string.Join("\n",
            Line(L("ELECTRICITY"), HudManager.Warned(Helper.FloatToString(e.storedPercent, "0") + "%", e.storedPercent <= HudManager.ELECTRICITY_WARNING)),
            Line(L("Capacity"), Of(e.stored, e.storage)),
            Line(L("Production"), PerMinute(e.production)),
            Line(L("Used"), PerMinute(e.consumption)));
    }

    static string Happiness()
    {
        var c = Colony;
        // MinBy keeps the first of equal values, so with water 40, food 25 and oxygen 25 the tip
        // names food, the earlier row.
        var (item, id, value) = Needs.MinBy(n => n.value(c));
        return string.Join("\n",
            Line(L("HAPPINESS"), HudManager.Warned(Helper.FloatToString(c.happiness, "0"), c.happiness <= HudManager.NEED_WARNING)),
            Line(L("LowestNeed"), L(id.LabelId()) + " " + Helper.FloatToString(value(c), "0")));
    }

    static string Good(ResourceId id)
    {
        // Both stored goods and the rate come from the current colony; net is per tick, like
        // production and consumption.
        var e = Colony.resources.Get(id) ?? new Resource(id);
        return string.Join("\n",
            Line(L(id.LabelId()), Of(e.stored, e.storage)),
            Line(L("Balance"), PerMinute(e.net)));
    }

    /// <summary>
    /// The hundred is fixed text, not a capacity read from the colony; the value warns at the same
    /// threshold as happiness.
    /// </summary>
    static string Need(ResourceId id, float value) =>
        Line(L(id.LabelId()), HudManager.Warned(Labels.Get("StoredOf", Helper.FloatToString(value, "0"), "100", false), value <= HudManager.NEED_WARNING));

    static string Level()
    {
        // Level and score belong to the player, so this tip stays the same whichever colony is
        // current.
        var p = Player.instance;
        return string.Join("\n",
            Line(L("Level"), Helper.Whole(p.level)),
            Line(L("Points"), Of(p.score, p.scoreUpperLimit)));
    }
}
