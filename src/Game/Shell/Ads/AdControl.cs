using Xiangqi.Engine;

namespace Xiangqi.Game.Shell;

/// <summary>The process-wide way to the one <see cref="AdController"/> on "AdController".</summary>
#pragma warning disable IDE1006
public sealed class AdControl
{
    /// <summary>The one instance.</summary>
    public static readonly AdControl ad = new();

    public AdController? adc;

    public static AdControl GetInstance() => ad;

    public static AdController GetController() =>
        ad.adc ?? throw new InvalidOperationException("the ad controller is not set up yet (AdControl.Init)");

    /// <summary>Takes the <see cref="AdController"/> of <paramref name="go"/> (start-up only).</summary>
    public static void Init(GameObject go) =>
        ad.adc = go.GetComponent<AdController>() ?? throw new InvalidOperationException($"'{go.Name}' has no AdController component");
}
#pragma warning restore IDE1006
