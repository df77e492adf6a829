/*
 * Fills the avatar grid from one scene object and sends the player's pick to the server. An avatar
 * object's name doubles as its id: it is compared with the player's headimgurl, used to find the
 * chosen avatar, and sent on a click. HeadInstantiate and CopyHead must be set before onStart, or
 * no grid is built.
 */
using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Art;

namespace Xiangqi.Game.Lobby;

/// <summary>
/// The choice of 20 avatars in 4 columns and 5 rows. Answers DESTROY "update" once the server has
/// stored the new one, "quit" when closed without a change.
/// </summary>
public sealed class PanelHead : RewardPanel
{
    public Color select = Color.FromBytes(230, 70, 40);
    public Color origin = Color.White;
    public GameObject? HeadInstantiate;

    /// <summary>Builds a copy of avatar 1 under the given parent (the scene data's copy of that object).</summary>
    public Func<Transform, GameObject>? CopyHead;
    /// <summary>
    /// True from a pick until its reply; further picks are ignored meanwhile.
    /// </summary>
    public bool isSend;

    protected override void onStart(bool isAnimationDone)
    {
        if (isAnimationDone) return;
        Transform.LocalPosition = new Vector3(0, 1, -5.5f);
        onShowInfo();
    }

    void onShowInfo()
    {
        if (HeadInstantiate is null || CopyHead is null) return;
        var first = HeadInstantiate.Transform;
        SetSprite(HeadInstantiate, "head1");
        Clicks(HeadInstantiate);
        for (var n = 2; n <= LobbySprites.AvatarCount; n++)
        {
            var copy = CopyHead(first.Parent!);
            copy.Transform.LocalScale = first.LocalScale;
            SetSprite(copy, "head" + Text(n));
            // Counted from avatar 1's place: n = 6 gives column 5 % 4 = 1 and row 5 / 4 = 1
            // (integer division), so 1.8 right and 1.9 down.
            copy.Transform.LocalPosition = new Vector3(first.LocalPosition.X + (n - 1) % 4 * 1.8f, first.LocalPosition.Y - (n - 1) / 4 * 1.9f, 0);
            Clicks(copy);
            copy.Name = Text(n);
            // Read before the chosen marker is coloured below, so origin holds the unselected
            // colour that onButton restores.
            if (Marker(copy) is { } c) origin = c.Color;
        }
        var chosen = Player.headimgurl;
        if (chosen != "101" && Marker(first.Parent?.Find(chosen)?.GameObject) is { } marker) marker.Color = select;
    }

    static SpriteRendererBase? Marker(GameObject? avatar) => avatar?.FindChild("c")?.GetComponent<SpriteRendererBase>();

    void Clicks(GameObject avatar)
    {
        if (avatar.GetComponent<Clickable>() is { } item) item.Clicked += onButton;
    }

    public void onButton(GameObject item)
    {
        if (isSend || item.Name == Player.headimgurl) return;
        PlayButton();
        foreach (Transform t in HeadInstantiate?.Transform.Parent?.Children ?? [])
            if (Marker(t.GameObject) is { } m) m.Color = origin;
        if (Marker(item) is { } picked) picked.Color = select;
        isSend = true;
        User.UpdateInfo(GameObject, ok =>
        {
            // Cleared on failure too, so the panel stays open and another avatar can be tried.
            isSend = false;
            if (ok) Close("update");
        }, item.Name, "");
    }

    public void onButtonClose() => CloseByButton("quit");

    protected override void onKeyCodeBack() => onButtonClose();
}
