using System.Globalization;
using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.Art;
using Xiangqi.Game.MiniGames;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Scenes;

/// <summary>
/// The boot scene: the background, the loading bar with its caption, the retry button, the tap
/// lock, the key reader, the sound object and the <see cref="GameController"/> that starts the rest.
/// </summary>
public static class BootScene
{
    /// <summary>The scene the program starts in.</summary>
    public const string Name = "boot";
    /// <summary>The confirmation dialog that asks for the restart after a patch.</summary>
    public const string RestartTemplate = "PanelRestart";

    const float BarY = -6.2f;

    /// <summary>Registers the boot scene, the scenes it leads to, and the sprites and templates they use.</summary>
    public static void Register(World world)
    {
        FitPortrait(world);
        // The two records the start-up reads first (the stored settings, the registration's reply).
        _ = JsonMapper.Prepare(typeof(UserInfo.Entity), typeof(App.Entity));
        // A first use with tens of milliseconds of one-off set-up (the date patterns), made on a worker
        // so that it does not fall in the frame that sends the registration.
        _ = Task.Run(() => DateTime.TryParseExact("2000-01-02 03:04:05", UserInfo.OfflineDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
        BootArt.Register(world.Sprites);
        DialogTemplates.Register(world);
        DialogTemplates.RegisterConfirm(world, RestartTemplate, GameController.RestartText, "重启", "稍后");
        world.Scenes.Register(Name, Build);
        LobbyScenes.Register(world);
        SelectScenes.Register(world);
        MatchDialogs.Register(world);
        GameScene.Register(world, SCENE_NAME.GAME);
        LessonScenes.Register(world);
        foreach (var game in MiniGameList.All) game.Register(world);
    }

    /// <summary>
    /// The game is laid out for a portrait phone: a wider window shows it between walnut bars, a
    /// taller one its whole width and more height, which the screens' stretching fills.
    /// </summary>
    public static void FitPortrait(World world)
    {
        world.Camera.MaxAspect = 1 / UIadaptation.DesignRatio;
        world.Camera.MinAspect = 1 / UIadaptation.DesignRatio;
        world.Camera.BarColor = new Color(0.23f, 0.16f, 0.11f);
    }

    internal static void Build(World world)
    {
        var bg = new GameObject(world, "bg");
        bg.AddComponent<SpriteRenderer>(s => s.SpriteName = BootArt.Background);
        // Takes the taps around the retry button while it shows.
        bg.AddComponent<BoxCollider>(b => { b.Size = new Vector2(40, 40); b.Enabled = false; });

        var title = new GameObject(world, "title");
        title.Transform.LocalPosition = new Vector3(0, 2.4f, 0);
        UiParts.Child(title.Transform, "emblem", 0, 1.2f).AddComponent<SpriteRenderer>(s => { s.SpriteName = BootArt.Emblem; s.SortingOrder = 2; });
        Label(title.Transform, "name", "中国象棋", 150, BootArt.Caption, 3, 0, -1.6f);

        var frame = new GameObject(world, "loadingFrame");
        frame.Transform.LocalPosition = new Vector3(0, BarY, 0);
        frame.AddComponent<SlicedSprite>(s => { s.SpriteName = BootArt.BarFrame; s.Width = BootArt.BarLength + 44; s.Height = 52; s.SortingOrder = 4; });

        var loading = new GameObject(world, "loading");
        loading.Transform.LocalPosition = new Vector3(0, BarY, 0);
        loading.AddComponent<SlicedSprite>(s => { s.SpriteName = BootArt.BarFill; s.Width = 30; s.Height = BootArt.BarThickness; s.SortingOrder = 5; });
        loading.AddComponent<LeftAlignedBar>();

        var caption = Label(new GameObject(world, "caption").Transform, "text", "正在加载...", 44, BootArt.Caption, 5, 0, BarY - 0.75f);

        var retryRoot = new GameObject(world, "buttonRetry");
        GameController? controller = null;
        UiParts.Button(retryRoot.Transform, "button", CommonSprites.ButtonRed, "重试", 0, BarY - 2f, 360, 124, _ => controller?.onButtonRetry());
        retryRoot.SetActive(false);

        var locker = new GameObject(world, "locker") { Tag = "locker" };
        locker.Transform.LocalPosition = new Vector3(0, 0, -50);
        locker.AddComponent<BoxCollider>(b => { b.Size = new Vector2(40, 40); b.Enabled = false; });
        GameObject.DontDestroyOnLoad(locker);

        // The key reader also takes the taps that reach no other item: it is the farthest collider.
        var keys = new GameObject(world, "KeyMonitor");
        keys.Transform.LocalPosition = new Vector3(0, 0, 90);
        keys.AddComponent<BoxCollider>(b => b.Size = new Vector2(40, 40));
        var reader = keys.AddComponent<ItselfKeyMonitor>();
        keys.AddComponent<Clickable>().Clicked += _ => reader.onTouchClick();
        ItselfAudio.Create(world);

        controller = new GameObject(world, "GameController").AddComponent<GameController>(g =>
        {
            g.bg = bg;
            g.loading = loading;
            g.buttonRetry = retryRoot;
            g.text = caption;
            g.panelPrivacyInstantiate = DialogTemplates.Privacy;
            g.panelToastInstantiate = DialogTemplates.Toast;
            g.panelWarnInstantiate = RestartTemplate;
        });
    }

    /// <summary>A label of the screen itself, below the dialogs' layer.</summary>
    internal static TextLabel Label(Transform parent, string name, string text, float size, Color color, int order, float x, float y)
    {
        var go = UiParts.Child(parent, name, x, y);
        return go.AddComponent<TextLabel>(t => { t.Text = text; t.FontSize = size; t.Color = color; t.SortingOrder = order; });
    }

    /// <summary>Keeps the sliced bar's left end at the frame's left end while its width grows.</summary>
    sealed class LeftAlignedBar : Behaviour
    {
        protected override void LateUpdate()
        {
            if (GameObject.GetComponent<SlicedSprite>() is not { } bar) return;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3((bar.Width - BootArt.BarLength) / 2 / Camera.PixelsPerUnit, p.Y, p.Z);
        }
    }
}
