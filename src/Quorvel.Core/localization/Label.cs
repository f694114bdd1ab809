namespace Quorvel.Core;

/// <summary>One text of a language file.</summary>
[Serializable]
public class Label
{
    public string ID = "";
    public string VL = "";
    /// <summary>Carried in the language files; the store does not use it.</summary>
    public int ReadCount;

    public Label() { }
    public Label(string id, string value) { ID = id; VL = value; }
}

/// <summary>
/// The labels of one language file, in file order. One made in code starts with two sample
/// labels; reading a file replaces them with the file's list.
/// </summary>
[Serializable]
public class LangCollection
{
    public List<Label> list =
    [
        new Label("BATTERY_NAME", "Battery"),
        new Label("BATTERY_DESC", "Batteries store electricity. In case of break down, all stored electricity will be lost."),
    ];
}
