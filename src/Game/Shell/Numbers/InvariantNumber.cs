using System.Globalization;

namespace Xiangqi.Game.Shell;

/// <summary>
/// Numbers in texts (server fields, stored strings, resources, labels) are read and written in the
/// invariant culture, so a machine's regional settings never change what a text means.
/// </summary>
public static class InvariantNumber
{
    public static string Format(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static bool TryParse(string? s, out int n) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out n);

    public static bool TryParse(string? s, out float f) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f);
}
