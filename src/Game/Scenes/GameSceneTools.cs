using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Match;

namespace Xiangqi.Game.Scenes;

/// <summary>
/// The match screen's tool bar "buttons" beside the red plate: undo, hint and restart, each with
/// its caption and a hidden counter badge "num" holding the count sprite "num/pic". A press goes to
/// the screen's button dispatcher "onButtonDown" with the button, as every button of the screen.
/// </summary>
public static class GameSceneTools
{
    public const string Dispatcher = "onButtonDown";

    /// <summary>Where the bar stands in the panel body: left of the red plate, below the board.</summary>
    public static readonly Vector3 BarPosition = new(-2.6f, -6.85f, 0);

    const float Spacing = 1.75f;
    const float ButtonScale = 0.82f;
    const int Order = 8;

    static readonly (string item, string sprite, string caption)[] Tools =
    [
        (PanelGame.RETRY, ToolSprites.Retry, "悔棋"),
        (PanelGame.HINT, ToolSprites.Hint, "提示"),
        (PanelGame.RESTART, ToolSprites.Restart, "重新开始"),
    ];

    /// <summary>Builds the bar under <paramref name="content"/>; the screen object is the dispatcher.</summary>
    public static GameObject Build(Transform content, GameObject screen)
    {
        ToolSprites.Register(screen.World.Sprites);
        var bar = UiParts.Child(content, "buttons", BarPosition.X, BarPosition.Y);
        for (var i = 0; i < Tools.Length; i++)
        {
            var (item, sprite, caption) = Tools[i];
            var button = UiParts.Child(bar.Transform, item, (i - 1) * Spacing);
            var disc = UiParts.Sprite(button.Transform, "bg", sprite);
            disc.SortingOrder = Order;
            disc.Transform.LocalScale = new Vector3(ButtonScale, ButtonScale, 1);
            UiParts.Label(button.Transform, "caption", caption, 30, Color.FromBytes(255, 244, 214), 0, -0.82f).SortingOrder = Order;

            var num = UiParts.Sprite(button.Transform, "num", ToolSprites.Badge, 0.46f, 0.46f);
            num.SortingOrder = Order + 1;
            UiParts.Sprite(num.Transform, "pic", null).SortingOrder = Order + 2;
            num.GameObject.SetActive(false);

            LobbyParts.Tap(button, new Vector2(1.4f, 1.7f), go => screen.SendMessage(Dispatcher, go), new Vector2(0, -0.15f));
        }
        // The badges show the stored counts as soon as the screen is up.
        bar.AddComponent<ToolBadges>();
        return bar;
    }

    /// <summary>Shows the counter badges when the bar starts.</summary>
    sealed class ToolBadges : Behaviour
    {
        protected override void Start() => GameObject.GetComponentInParent<PanelGame>()?.onShowTools();
    }
}
