using System.Globalization;
using System.Text;

namespace Tarp;

public static class Common
{
    private static readonly DateTimeOffset Epoch = new(2012, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Whole seconds since 2012-01-01 00:00:00 UTC on the system's clock, the fraction cut off.</summary>
    public static int GetSeconds() => GetSeconds(TimeProvider.System);

    /// <summary>Whole seconds since 2012-01-01 00:00:00 UTC on <paramref name="clock"/>, the fraction cut off.</summary>
    public static int GetSeconds(TimeProvider clock) => (int)Math.Floor((clock.GetUtcNow() - Epoch).TotalSeconds);

    /// <summary>The MD5 digest of the UTF-8 bytes of <paramref name="str"/> as 32 lower-case hex digits.</summary>
    public static string Md5Sum(string str)
    {
        byte[] hash = Md5.HashData(Encoding.UTF8.GetBytes(str));
        var text = new StringBuilder(hash.Length * 2);
        foreach (byte b in hash) text.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        return text.ToString();
    }
}
