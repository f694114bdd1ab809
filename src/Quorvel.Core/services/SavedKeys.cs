namespace Quorvel.Core;

/// <summary>
/// The keys of one command as the settings file keeps them, by name: {"command": "Pause", "keys": ["P"]}. No keys
/// at all leaves the command without one.
/// </summary>
[Serializable]
public class SavedKeys
{
    public string command = "";
    public List<string> keys = [];
}
