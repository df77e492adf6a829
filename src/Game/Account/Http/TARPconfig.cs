namespace Tarp;

/// <summary>Defaults of the transaction layer.</summary>
public static class TARPconfig
{
    /// <summary>Time-out in seconds of a request that gives 0.</summary>
    public const int requestDefaultTimeOut = 10;

    /// <summary>Seconds of real time between two time-out checks.</summary>
    public const float requestDefaultTimeOutCheck = 0.5f;

    /// <summary>Seconds of real time between two sweeps, and the age from which a finished transaction is swept.</summary>
    public const float garbageCheckLimit = 300;
}
