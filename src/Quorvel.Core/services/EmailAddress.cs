using System.Globalization;
using System.Net.Mail;
using System.Text;

namespace Quorvel.Core;

/// <summary>
/// The form an e-mail address is kept in, and the key that finds its account: trimmed and in
/// Unicode composed form (NFC), so two spellings of one address are one account. Addresses with
/// characters a reader cannot see (direction overrides, zero-width and other format characters,
/// controls, blank letters) are refused: they would make an account look like another one.
/// </summary>
public static class EmailAddress
{
    public const int MAX_LENGTH = 254;

    /// <summary>The address as stored, or null when the text is not a plain address.</summary>
    public static string? Normalize(string? text)
    {
        var trimmed = (text ?? "").Trim();
        string address;
        try { address = trimmed.Normalize(NormalizationForm.FormC); }
        catch (ArgumentException) { return null; }   // a lone surrogate
        return IsValid(address) ? address : null;
    }

    /// <summary>The key of the account an address belongs to: its case does not matter.</summary>
    public static string Key(string normalized) => normalized.ToLowerInvariant();

    /// <summary>A plain address: one "@", only visible characters, a dotted domain, within the usual length.</summary>
    public static bool IsValid(string address)
    {
        if (address.Length > MAX_LENGTH || HasHidden(address)) return false;
        int at = address.IndexOf('@');
        if (at <= 0 || at != address.LastIndexOf('@') || at == address.Length - 1) return false;
        var domain = address[(at + 1)..];
        if (!domain.Contains('.') || domain.StartsWith('.') || domain.EndsWith('.') || domain.Contains("..")) return false;
        try { return new MailAddress(address).Address == address; }
        catch (FormatException) { return false; }
    }

    static bool HasHidden(string text)
    {
        for (int i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used) != System.Buffers.OperationStatus.Done) return true;   // a lone surrogate
            i += used;
            if (Rune.IsWhiteSpace(rune)) return true;
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:        // U+200B-U+200F, U+202A-U+202E, U+2060-U+2069, U+FEFF, ...
                case UnicodeCategory.PrivateUse:
                case UnicodeCategory.OtherNotAssigned:
                    return true;
            }
            // letters that draw nothing
            if (rune.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800) return true;
        }
        return false;
    }
}
