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

    /// <summary>A reply came: the claim is decided, and a later one is a claim of its own.</summary>
    public void Answered() => id = null;
}
