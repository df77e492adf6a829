using Xiangqi.Engine;

namespace Tarp;

/// <summary>
/// The table of transactions of one protocol, its time-out check and its sweep, run once per frame on
/// the main thread.
/// </summary>
public class BaseProtocol : Behaviour
{
    public int TimeOut { get; set; }
    public float TimeOutCheck { get; set; }

    /// <summary>
    /// The wall clock this protocol's time-outs are measured on. It belongs to the protocol, so a test
    /// that moves a clock of its own never times out the requests of worlds beside it.
    /// </summary>
    public TimeProvider Clock { get; set; } = DefaultClock;

    /// <summary>The clock a new protocol starts with: the system's, unless a test run sets one before any world exists.</summary>
    public static TimeProvider DefaultClock { get; set; } = TimeProvider.System;

    /// <summary>Whole seconds on <see cref="Clock"/>, as transactions count their start.</summary>
    protected int Seconds => Common.GetSeconds(Clock);

    /// <summary>Real time since start-up of the last time-out check and of the last sweep.</summary>
    protected float _lastTimeOutCheck = 0;
    protected float _lastGarbageCheck = 0;

    protected EventHandlerServiceInited? _onInitCallback;
    /// <summary>Protocol-wide fallback for time-outs of requests without handlers.</summary>
    protected EventHandlerServiceError? _onErrorCallback;
    protected Dictionary<string, Transaction> _transactions = new();
    protected Queue<string> _transactionsQueue = new();
    protected transactionsMode _transactionsMode = transactionsMode.flexible;

    /// <summary>How many transactions the table holds.</summary>
    public int TransactionCount => _transactions.Count;

    /// <summary>How many transactions still wait for their reply, their error or their time-out.</summary>
    public int OpenCount => _transactions.Values.Count(t => t.status is transactionStatus.added or transactionStatus.sending or transactionStatus.needResend);

    public void InitBase(EventHandlerServiceInited? initedCallback, EventHandlerServiceError? errorCallback)
    {
        _onInitCallback = initedCallback;
        _onErrorCallback = errorCallback;
        _transactions = new();
        _transactionsQueue = new();
    }

    public virtual void OnTimeOut(Transaction transaction) { }

    /// <summary>
    /// Hands over every reply that is already in, before the time-out check judges the clock: a
    /// frame held long enough for a request to expire may also have let its reply arrive.
    /// </summary>
    protected virtual void DeliverFinished() { }

    public void AddTransaction(string id, object? data, TARPRequest? request, int timeOut)
    {
        if (_transactions.ContainsKey(id)) throw new InvalidOperationException("Transaction [" + id + "] already exists in _transactions");
        _transactions[id] = new Transaction
        {
            id = id,
            data = data,
            request = request,
            www = null,
            status = transactionStatus.added,
            timeStart = Seconds,
            timeOut = timeOut,
            tries = 0,
        };
        _transactionsQueue.Enqueue(id);
    }

    public Transaction GetTransaction(string id) => Find(id);

    public void SetTransactionStatus(string id, transactionStatus status) => Change(id, (ref Transaction t) => t.status = status);

    public void SetTransactionStartTime(string id, int seconds) => Change(id, (ref Transaction t) => t.timeStart = seconds);

    public void UpdateTransactionTry(string id) => Change(id, (ref Transaction t) => t.tries++);

    public void RemoveTransaction(string id) => _transactions.Remove(id);

    public bool IsTransactionValid(string id) =>
        _transactions.TryGetValue(id, out var t)
        && t.status is transactionStatus.added or transactionStatus.sending or transactionStatus.needResend;

    /// <summary>The record of the oldest queued id; an empty record when that id is gone.</summary>
    public Transaction GetNextTransaction()
    {
        if (_transactionsQueue.Count == 0) return default;
        string id = _transactionsQueue.Dequeue();
        return !string.IsNullOrEmpty(id) && _transactions.TryGetValue(id, out var t) ? t : default;
    }

    public bool IsNextTransactionExists() => _transactionsQueue.Count > 0;

    public void SetTransactionsMode(transactionsMode mode) => _transactionsMode = mode;

    protected delegate void Edit(ref Transaction t);

    protected void Change(string id, Edit edit)
    {
        Transaction t = Find(id);
        edit(ref t);
        _transactions[id] = t;
    }

    private Transaction Find(string id) =>
        _transactions.TryGetValue(id, out var t) ? t : throw new InvalidOperationException("Transaction [" + id + "] is not found in _transactions");

    private static float RealNow => (float)World.Current.Clock.UnscaledTime;

    protected override void Update()
    {
        float now = RealNow;
        if (TimeOutCheck > 0 && now - _lastTimeOutCheck > TimeOutCheck)
        {
            _lastTimeOutCheck = now;
            if (_transactions.Count > 0) DeliverFinished();
            if (_transactions.Count > 0)
            {
                int seconds = Seconds;
                // Collected first: handling one expired transaction may start or end others.
                var expired = _transactions.Values
                    .Where(t => t.timeOut != -1 && t.status == transactionStatus.sending && t.timeStart + t.timeOut < seconds)
                    .Select(t => t.id).ToList();
                foreach (string id in expired)
                {
                    if (!_transactions.TryGetValue(id, out var t)) continue;
                    t.status = transactionStatus.timeOut;
                    _transactions[id] = t;
                    OnTimeOut(t);
                }
            }
        }

        if (_transactions.Count > 0 && now - _lastGarbageCheck > TARPconfig.garbageCheckLimit)
        {
            int seconds = Seconds;
            var old = _transactions.Values
                .Where(t => t.status is transactionStatus.completed or transactionStatus.timeOut or transactionStatus.error
                    && t.timeStart + TARPconfig.garbageCheckLimit <= seconds)
                .Select(t => t.id).ToList();
            foreach (string id in old)
            {
                RemoveTransaction(id);
                Log.Warn("[BaseProtocol] old transaction [" + id + "] is removed");
            }
            _lastGarbageCheck = now;
        }
    }
}
