namespace Quorvel.Core;

/// <summary>The device's small settings record, stored as settings.json (keys in field order).</summary>
[Serializable]
public class LocalSetting
{
    public bool isFirstRun = true;
    /// <summary>ProviderId of the last successful sign-in.</summary>
    public int provider = 0;
    public string email = "";
    public bool music = true;
    public bool sound = true;
    public string language = "ENG";
    /// <summary>Volumes in percent, 0 to 100: of everything, of the music, and of the effects with the colony's
    /// machinery. The sound and music switches above still silence their part whatever these say.</summary>
    public int masterVolume = 100;
    public int musicVolume = 100;
    public int effectsVolume = 100;
    /// <summary>The game speed last chosen (1, 2, 4 or 8); a game that is continued opens at it.</summary>
    public int gameSpeed = 1;
    /// <summary>Whether the game pauses while its window does not have the focus.</summary>
    public bool pauseOnFocusLoss;
    /// <summary>The UI scale in percent, 75 to 250; 0 follows the window and the monitor.</summary>
    public int uiScale = 0;
    /// <summary>The objectives panel is folded to its one-line tracker.</summary>
    public bool objectivesCollapsed = false;
    /// <summary>The keys the player gave commands other than their defaults, one entry a command; empty keeps every default.</summary>
    public List<SavedKeys> keyBindings = [];
}
