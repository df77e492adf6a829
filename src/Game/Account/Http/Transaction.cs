namespace Tarp;

public enum transactionStatus
{
    added = 0,
    sending = 1,
    timeOut = 2,
    needResend = 3,
    completed = 4,
    error = 5,
}

/// <summary>Kept per protocol; nothing depends on it.</summary>
public enum transactionsMode
{
    flexible = 0,
    successively = 1,
    successivelyWithCheck = 2,
}

/// <summary>
/// One request in flight. The table stores it by value: a read gives a copy, and a change is written
/// back as a whole record under its id.
/// </summary>
public struct Transaction
{
    /// <summary>The transaction id, also the table key.</summary>
    public string id;
    /// <summary>The caller's data; the transfer routines store the request URL here.</summary>
    public object? data;
    /// <summary>The request that owns the transaction.</summary>
    public TARPRequest? request;
    /// <summary>The transfer in flight, if any.</summary>
    public WebTransfer? www;
    public transactionStatus status;
    /// <summary><see cref="BaseProtocol.Clock"/>'s seconds when the transaction was added or last restarted.</summary>
    public int timeStart;
    /// <summary>Seconds; -1 never times out.</summary>
    public int timeOut;
    /// <summary>Restarts made so far.</summary>
    public int tries;
}
