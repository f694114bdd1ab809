using Quorvel.Core;

namespace Quorvel.Game.Tests.ColonyScene;

/// <summary>A game saved by a newer version of the game is played read-only, and the player is told so once.</summary>
public sealed class ReadOnlyGameTests : SceneTest
{
    void SceneAgain()
    {
        // the game scene comes anew, as after the load and at every colony switch
        host.LoadScene(2);
        host.Step();
        host.Step();
    }

    [Fact]
    public void The_first_time_the_game_is_on_screen_a_message_says_which_version_saved_it_and_not_again()
    {
        Labels.LoadFromDictionary(TestLabels.Append(new("MSG_SAVE_NEWER", "Saved by XX0, this is XX1")));
        SceneAgain();
        Assert.False(Hud.isMessageBoxActive);   // this version's own game: nothing to say

        P.savedBy = "999.0.0";
        SceneAgain();
        Assert.True(Hud.isMessageBoxActive);
        Assert.Equal("Saved by 999.0.0, this is " + GameVersion.Current, Hud.messageBoxScript.msg);

        Hud.CloseMessageBox();
        SceneAgain();
        Assert.False(Hud.isMessageBoxActive);
        Assert.True(P.savedByNewerVersion);     // still read-only, only not said again
    }
}
