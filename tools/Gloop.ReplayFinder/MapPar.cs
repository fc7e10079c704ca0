using System.Globalization;
using System.Text.RegularExpressions;

namespace Gloop.ReplayFinder;

/// <summary>
/// Sets the par of a map file in its text, so its comments, order and layout stay as written:
/// an existing <c>"par"</c> is changed in place, a missing one goes in after the name (or first).
/// </summary>
internal static partial class MapPar
{
    public static string Write(string json, int par)
    {
        var value = par.ToString(CultureInfo.InvariantCulture);
        if (ParField().IsMatch(json)) return ParField().Replace(json, m => m.Groups[1].Value + value, 1);
        var name = NameLine().Match(json);
        if (name.Success) return json.Insert(name.Index + name.Length, $"{name.Groups[1].Value}\"par\": {value},\n");
        var open = json.IndexOf('{', StringComparison.Ordinal);
        return json.Insert(open + 1, $"\n  \"par\": {value},");
    }

    [GeneratedRegex(@"(""par""\s*:\s*)\d+")]
    private static partial Regex ParField();

    [GeneratedRegex(@"^([ \t]*)""name""\s*:\s*""[^""]*""\s*,[^\n]*\n", RegexOptions.Multiline)]
    private static partial Regex NameLine();
}
