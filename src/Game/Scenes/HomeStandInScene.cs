using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Scenes;

/// <summary>
/// A plain home scene that stands in for the home menu until that is built: the player's name and
/// beans from the registration reply, so the end of the start-up can be seen.
/// </summary>
public static class HomeStandInScene
{
    public static void Register(World world) => world.Scenes.Register(SCENE_NAME.HOME, Build);

    static void Build(World world)
    {
        var root = new GameObject(world, "Home");
        UiParts.Child(root.Transform, "bg").AddComponent<SpriteRenderer>(s => s.SpriteName = BootArt.Background);
        var card = UiParts.Child(root.Transform, "card", 0, 1.5f);
        card.AddComponent<SlicedSprite>(s => { s.SpriteName = CommonSprites.Panel; s.Width = 860; s.Height = 620; s.SortingOrder = 2; });
        var entity = AppInstance.GetInstance().user?.entity;
        var name = entity?.user.nickname is { Length: > 0 } n ? n : "玩家";
        BootScene.Label(card.Transform, "title", "首页", 64, CommonSprites.Ink, 3, 0, 2.0f);
        BootScene.Label(card.Transform, "name", name, 72, CommonSprites.Ink, 3, 0, 0.5f);
        BootScene.Label(card.Transform, "beans", "金豆 " + Exchange.GetDouSimple(entity?.user.dou1 ?? 0), 56, CommonSprites.Link, 3, 0, -0.8f);
        BootScene.Label(card.Transform, "note", "主菜单即将上线", 40, CommonSprites.InkSoft, 3, 0, -2.0f);
    }
}
