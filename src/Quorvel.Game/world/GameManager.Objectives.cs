using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>The objective check after every round of colony ticks, with the introduction's message steps.</summary>
public sealed partial class GameManager
{
    public void CheckObjectives()
    {
        var player = Player.instance;
        var objective = player.objective;
        if (objective.isCompleted) return;

        // unsigned, so a corrupted negative step counts as past the introduction
        if ((uint)objective.msg > Objective.TUTORIAL_LAST_STEP)
        {
            for (int i = 0; i < Objective.OBJECTIVES_PER_SET; i++) player.CompleteObjective(i);
            return;
        }

        var hud = HudManager.Instance!;
        switch (objective.msg)
        {
            case 0:
            case 1:
            case 7:
                hud.ShowObjectiveMsg();
                break;
            case 2:
                if (hud.ShowObjectiveMsg()) ConstructionMenuFlash(0, 0);
                break;
            case 3:
                if (player.CompleteObjective(0))
                {
                    hud.CloseMessageBox();
                    ConstructionMenuFlash(0, 2);
                    hud.ShowObjectiveMsg();
                }
                break;
            case 4:
                if (player.CompleteObjective(1))
                {
                    ConstructionMenuFlash(0, 3);
                    CloseMenu();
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
                    CloseMenu();
                    hud.CloseMessageBox();
                    hud.ShowObjectiveMsg();
                }
                break;
        }
    }
}
