using System.Globalization;

namespace Quorvel.Core;

/// <summary>
/// Tests the objectives of the current set (Player.CompleteObjective), runs the introduction's
/// message steps and pays the reward of a finished set. The game loop calls
/// <see cref="CheckObjectives"/> every two game seconds, right after the colony ticks.
/// </summary>
public static class ObjectiveChecks
{
    /// <summary>
    /// The periodic check: nothing while a finished set waits for its claim; during the
    /// introduction one message step; afterwards all four objectives.
    /// </summary>
    public static void CheckObjectives()
    {
        var player = Player.instance;
        var objective = player.objective;
        if (objective.isCompleted) return;

        // Compared unsigned so that a damaged negative step counts as finished.
        if ((uint)objective.msg > Objective.TUTORIAL_LAST_STEP)
        {
            for (int i = 0; i < Objective.OBJECTIVES_PER_SET; i++) player.CompleteObjective(i);
            return;
        }

        var hud = View.Hud;
        var menus = View.Menu;
        switch (objective.msg)
        {
            case 0:
            case 1:
            case 7:
                hud.ShowObjectiveMsg();
                break;
            case 2:
                if (hud.ShowObjectiveMsg()) menus.ConstructionMenuFlash(0, 0);
                break;
            case 3:
                if (player.CompleteObjective(0))
                {
                    hud.CloseMessageBox();
                    menus.ConstructionMenuFlash(0, 2);
                    hud.ShowObjectiveMsg();
                }
                break;
            case 4:
                if (player.CompleteObjective(1))
                {
                    menus.ConstructionMenuFlash(0, 3);
                    menus.CloseMenu();
                    hud.ShowObjectiveMsg();
                }
                break;
            case 5:
                if (player.CompleteObjective(2))
                {
                    hud.CloseMessageBox();
                    hud.ShowObjectiveMsg();
                }
                break;
            case 6:
                if (player.CompleteObjective(3))
                {
                    menus.CloseMenu();
                    hud.CloseMessageBox();
                    hud.ShowObjectiveMsg();
                }
                break;
        }
    }

    /// <summary>The label of the next introduction message, "S" + set + "-" + step.</summary>
    public static string TutorialLabelId(Objective objective) => "S" + objective.set + "-" + objective.msg;

    /// <summary>
    /// The reward button: moves to the next set, pays its reward and shows it. Answers the amount
    /// paid, 0 when the set is not finished (the button is only shown for a finished set).
    /// </summary>
    public static float ClaimReward()
    {
        var player = Player.instance;
        if (!player.objective.isCompleted) return 0f;
        float reward = player.objective.CompleteSet();
        player.AddCredits(reward, player.currentColony, MoneyKind.Rewards);
        View.Hud.ShowRevealAnim(Helper.FloatToString(reward, "#,#") + " " + Labels.Upper(Labels.Get("CREDITS", true)));
        return reward;
    }
}
