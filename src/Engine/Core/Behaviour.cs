using System.Collections;

namespace Xiangqi.Engine;

/// <summary>
/// The scripted component: override Awake, OnEnable, Start, Update, LateUpdate, OnDisable and
/// OnDestroy. Start runs at the object's first update after creation, or after its first activation.
/// </summary>
public abstract class Behaviour
{
    bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool IsRemoved;

    /// <summary>Switching a component off calls OnDisable and stops its updates (routines keep running).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject is null || !Awoken || !GameObject.ActiveInHierarchy) return;
            if (value) World.EnableComponent(this); else World.Guard(this, "OnDisable", OnDisable);
        }
    }

    /// <summary>Enabled, awake and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && Awoken && !IsRemoved && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Delayed calls by method name (game time).

    /// <summary>Calls the parameterless method <paramref name="method"/> of this component after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string method, float delay) => World.Scheduler.Add(this, method, delay, -1);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> and then every <paramref name="rate"/> game seconds.</summary>
    public void InvokeRepeating(string method, float delay, float rate)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate), "the repeat rate must be positive");
        World.Scheduler.Add(this, method, delay, rate);
    }

    public void CancelInvoke() => World.Scheduler.Cancel(this, null);
    public void CancelInvoke(string method) => World.Scheduler.Cancel(this, method);
    public bool IsInvoking(string method) => World.Scheduler.IsPending(this, method);

    // Frame-stepped routines.

    /// <summary>
    /// Runs <paramref name="routine"/> now up to its first yield, then once per frame as its waits
    /// allow (null: next frame; <see cref="Wait"/> objects; a nested IEnumerator or Routine).
    /// It ends silently when the object is deactivated or destroyed.
    /// </summary>
    public Routine? StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) => routine?.Stop();
    public void StopAllCoroutines() => World.Routines.StopAll(this);
}
