namespace Quorvel.Core;

/// <summary>Sound effects by name ("sfx_industrial", "rocket_start", ...).</summary>
public interface ISoundPlayer
{
    void PlaySound(string name) { }
}

/// <summary>The names of the effects the game asks for where a player's action or the colony calls for one.</summary>
public static class SoundNames
{
    public const string BEEP = "sfx_beep";
    public const string WARNING = "sfx_warning_negative";
    public const string NOTICE = "sfx_notice";
    public const string ACHIEVEMENT = "sfx_achievement";
    public const string LEVEL_UP = "sfx_level_up";
    public const string CONSTRUCTION = "sfx_industrial";
    public const string BUILDING_DONE = "sfx_building_done";
    public const string PRODUCTION = "sfx_production";
    public const string COLONIST_IN = "sfx_colonist_in";
    public const string COLONIST_OUT = "sfx_colonist_out";
    public const string CREDITS = "sfx_credits";
    public const string STORAGE_FULL = "sfx_storage_full";
    public const string ROCKET = "rocket_start";
    public const string LANDING = "sfx_landing";
    /// <summary>The machinery loop of a colony is this followed by the colony's index.</summary>
    public const string AMBIENCE = "ambience_";
}
