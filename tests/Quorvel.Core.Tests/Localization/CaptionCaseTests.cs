namespace Quorvel.Core.Tests;

/// <summary>Captions in capitals follow the loaded language: Turkish has a dotted capital İ and a dotless ı.</summary>
public class CaptionCaseTests : IDisposable
{
    readonly TempDataDir dir = new();

    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData("TUR", "bina ılık", "BİNA ILIK")]
    [InlineData("ENG", "bina", "BINA")]
    [InlineData("FRA", "énergie", "ÉNERGIE")]
    [InlineData("RUS", "жилой модуль", "ЖИЛОЙ МОДУЛЬ")]
    [InlineData("XXX", "bina", "BINA")]
    public void Upper_uses_the_loaded_language(string language, string caption, string expected)
    {
        Labels.Initialize(language);
        Assert.Equal(expected, Labels.Upper(caption));
        // the tip writes it into its text in place
        Assert.Equal("<b>" + expected, Labels.AppendUpper(new System.Text.StringBuilder("<b>"), caption).ToString());
    }
}
