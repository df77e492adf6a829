namespace Tarp;

/// <summary>The base of requests.</summary>
public class TARPRequest
{
    public string url = "";
    /// <summary>Empty until the routine or the builder sets it.</summary>
    public string transactionId = "";
    public EventHandlerServiceError? onError;
    public EventHandlerServiceTimeOut? onTimeOut;
    /// <summary>Seconds; 0 takes the protocol's time-out.</summary>
    public int timeOut;
    /// <summary>Attempts the request allows; 0 and 1 both mean one.</summary>
    public int tries;
}
