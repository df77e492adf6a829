using Xiangqi.Engine;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Scenes;

/// <summary>Registers the lobby's sprites, overlay templates and its two scenes, the home menu and the toplists.</summary>
public static class LobbyScenes
{
    public const string LocalToplist = "PanelToplist";
    public const string Toplist = "PanelToplist2";

    /// <summary>Needs the shared dialogs (<see cref="DialogTemplates.Register"/>) registered too.</summary>
    public static void Register(World world)
    {
        LobbyTemplates.Register(world);
        world.Templates.Register(LocalToplist, ToplistScene.BuildToplist);
        world.Templates.Register(Toplist, ToplistScene.BuildToplist2);
        world.Scenes.Register(SCENE_NAME.HOME, HomeScene.Build);
        world.Scenes.Register(SCENE_NAME.TOPLIST, w => ToplistScene.Build(w));
    }
}
