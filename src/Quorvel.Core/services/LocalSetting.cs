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
}
