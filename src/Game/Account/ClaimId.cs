namespace Xiangqi.Game.Account;

/// <summary>
/// The id of one claim of beans (a sign-in, a box, a wheel draw, offline beans, a reward). It is made
/// when the claim is first sent and sent again with every retry until a reply comes, so the server pays
/// the claim once even when a reply was lost; once answered, the next claim gets a new id.
/// </summary>
public sealed class ClaimId
{
    private string? id;

    public string Value => id ??= PendingStakes.NewId();

    /// <summary>Sent, and no reply has decided it yet.</summary>
    public bool Pending => id is not null;

    /// <summary>A reply came: the claim is decided, and a later one is a claim of its own.</summary>
    public void Answered() => id = null;
}

/// <summary>
/// The claims that belong to the account rather than to the screen that sends them (today's sign-in, a
/// box of this calendar): one per key, kept until a reply decides it, so a screen opened again after a
/// lost reply sends the id the one before it sent.
/// </summary>
public sealed class ClaimIds
{
    readonly Dictionary<string, ClaimId> claims = new();

    public ClaimId For(string key)
    {
        if (!claims.TryGetValue(key, out var claim)) claims[key] = claim = new ClaimId();
        return claim;
    }
}
