namespace Xiangqi.Contract;

/// <summary>The prices the client checks a balance against before it asks, and the server charges.</summary>
public static class Prices
{
    /// <summary>Beans a wheel draw without a video costs.</summary>
    public const int SpinDraw = 888;

    /// <summary>Beans that remove the native ad for good.</summary>
    public const int RemoveAdForGood = 1_000_000;
}
