using System.Globalization;
using System.Text;

namespace CitySmash.Server.Api;

/// <summary>
/// What a player's name or a saved game's name may be: 1 to 64 characters (Unicode code points),
/// not only spaces, no control characters and nothing that is not whole UTF-16. Anything else
/// (quotes, SQL, any script) is kept verbatim.
/// </summary>
public static class NameRules
{
    public const int MaxLength = 64;

    /// <summary>Why a name is refused, or null when it is a good one.</summary>
    public static string? Problem(string? name, string what = "name")
    {
        if (name == null) return $"{what} is missing";
        int count = 0;
        bool blank = true;
        for (int i = 0; i < name.Length;)
        {
            if (Rune.DecodeFromUtf16(name.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
                return $"{what} is not valid text";
            if (Rune.GetUnicodeCategory(rune) == UnicodeCategory.Control) return $"{what} holds a control character";
            if (!Rune.IsWhiteSpace(rune)) blank = false;
            count++;
            i += used;
        }
        if (count == 0) return $"{what} is empty";
        if (count > MaxLength) return $"{what} is longer than {MaxLength} characters";
        if (blank) return $"{what} is blank";
        return null;
    }
}
