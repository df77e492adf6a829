using System.Globalization;
using System.Runtime.CompilerServices;
using Xiangqi.Engine;

namespace Tarp;

/// <summary>The holder of the one HTTP protocol, on a scene object "TARP" that survives scene changes.</summary>
public class TARP : Behaviour
{
    private const string _controllersHolder = "Controllers";

    // One per world, so that worlds side by side (tests) never share a table.
    private static readonly ConditionalWeakTable<World, TARP> instances = new();

    private HTTPProtocol? _http;
    private readonly Dictionary<string, BaseProtocol> _initedProtocols = new();

    public static TARP Instance
    {
        get
        {
            World world = World.Current;
            if (instances.TryGetValue(world, out var tarp) && !GameObject.IsGone(tarp.GameObject)) return tarp;
            var go = new GameObject(world, "TARP");
            if (world.Find(_controllersHolder) is { } holder) go.Transform.SetParent(holder.Transform);
            tarp = go.AddComponent<TARP>();
            instances.AddOrUpdate(world, tarp);
            return tarp;
        }
    }

    public static HTTPProtocol HTTP
    {
        get
        {
            TARP tarp = Instance;
            if (tarp._http is null || tarp._http.GameObject is null)
            {
                tarp._http = tarp.GameObject.AddComponent<HTTPProtocol>();
                tarp._http.Init();
            }
            return tarp._http;
        }
    }

    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    public BaseProtocol? GetProtocol(string service) => _initedProtocols.GetValueOrDefault(service);

    public void RemoveProtocol(string service) => _initedProtocols.Remove(service);

    /// <summary>
    /// An id no other transaction shares, even for the same URL in the same frame: the name, a fresh
    /// GUID, a digest of the time, a random number and the name, and the real time since start-up.
    /// </summary>
    public static string GenerateTransactionId(string name)
    {
        string guid = Guid.NewGuid().ToString("D");
        int draw = new Random().Next(0, 999999);
        string digest = Common.Md5Sum(Common.GetSeconds().ToString(CultureInfo.InvariantCulture) + draw.ToString(CultureInfo.InvariantCulture) + name);
        string real = World.Current.Clock.UnscaledTime.ToString(CultureInfo.InvariantCulture);
        return name + guid + digest + real;
    }
}
