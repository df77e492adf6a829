/*
 * Sets up the block puzzle as an object tree made in code. Register files the template builders
 * and the scene builder under string keys. Build makes the root, its sounds and the panel first,
 * because the buttons bind to the panel's handlers, then lays out score, board, shelf and item
 * buttons under one anchored content object. Its last step hands the panel the board, mask, hints
 * and template keys, so the panel can't count on those while it is being added.
 */
using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Art.Sounds;
using Xiangqi.Game.MiniGames.Blocks;
using Xiangqi.Game.Shell;
using static Xiangqi.Game.Scenes.MiniGameSceneParts;

namespace Xiangqi.Game.Scenes;

/// <summary>The block puzzle scene: score area, the 10 × 10 board on its tray, the piece tray, the item buttons, the tutorial pointer.</summary>
public static class MiniGame2Scene
{
    /// <summary>
    /// Each key serves as registry key and object name alike. Build passes the first three on to
    /// the panel, and BuildTile gives Particles to Tile2, so a template is renamed in one place.
    /// </summary>
    public const string Tile = "Tile2";
    public const string Piece = "Tile2s";
    public const string PieceCell = "blocks_tile";
    public const string Particles = "MG2Particles";

    // Play pieces draw in the default layer; the dimming mask and whatever it lifts draw in "l1",
    // under the dialogs' order.
    const int TrayOrder = 1, SlotOrder = 2, CellOrder = 3, FlashOrder = 4, PieceOrder = 5, HeldOrder = 8, BoomOrder = 9, UiOrder = 5, MaskOrder = 1, HintOrder = 50;

    static readonly Color Ink = CommonSprites.Ink;

    /// <summary>Registers the scene under its mini-game name, with its templates and the shared mini-game ones.</summary>
    public static void Register(World world)
    {
        MiniGameTemplates.Register(world);
        MiniGame2Sprites.Register(world, Tile2.FillClip);
        world.Templates.Register(Tile, BuildTile);
        world.Templates.Register(Piece, BuildPiece);
        // The cell comes without a sprite, so whoever creates one has to set SpriteName before it
        // shows a block.
        world.Templates.Register(PieceCell, w =>
        {
            var go = new GameObject(w, PieceCell);
            Play(go.AddComponent<SpriteRenderer>(), PieceOrder);
            return go;
        });
        world.Templates.Register(Particles, w =>
        {
            var go = new GameObject(w, Particles);
            // At HintOrder (50) the sparks draw over the tiles, held pieces (8) and boom (9) of
            // the same layer. PlayOnStart lets a new burst run without a further call.
            Play(go.AddComponent<ParticleBurst>(p =>
            {
                p.SpriteName = MiniGame2Sprites.Spark;
                p.PlayOnStart = true;
                p.Count = 14;
                p.Size = 0.16f;
                p.Lifetime = 0.6f;
            }), HintOrder);
            return go;
        });
        world.Scenes.Register(SCENE_NAME.MINIGAME2, Build);
    }

    static GameObject BuildTile(World world)
    {
        var go = new GameObject(world, Tile);
        var face = Play(go.AddComponent<SlicedSprite>(s => { s.SpriteName = "mred"; s.Width = 90; s.Height = 90; }), CellOrder);
        // Switches off the renderer and not the object, so an empty square keeps its collider, its
        // click handling and the slot picture at the order below.
        face.Enabled = false;
        Play(UiParts.Sliced(go.Transform, "tile", MiniGame2Sprites.Slot, 90, 90), SlotOrder);
        var an = Play(UiParts.Sprite(go.Transform, "an", MiniGame2Sprites.FillFrame + "0"), FlashOrder);
        an.GameObject.AddComponent<SpriteAnimator>();
        an.GameObject.SetActive(false);
        // Sized by the panel's Pitch and not by the 90 pixel face, so the touch area follows a
        // change of the board's spacing.
        go.AddComponent<BoxCollider>(b => b.Size = new Vector2(PanelMG2.Pitch, PanelMG2.Pitch));
        go.AddComponent<Clickable>();
        go.AddComponent<Tile2>(t => t.ParInstantiate = Particles);
        return go;
    }

    static GameObject BuildPiece(World world)
    {
        var go = new GameObject(world, Piece);
        var pic = UiParts.Child(go.Transform, "pic");
        UiParts.Child(pic.Transform, "p");
        var boom = Play(UiParts.Sprite(pic.Transform, "boom", MiniGame2Sprites.Boom), BoomOrder);
        boom.GameObject.SetActive(false);
        // No size is set, because the template doesn't know which shape the piece will take.
        go.AddComponent<BoxCollider>();
        go.AddComponent<Clickable>();
        // A held piece rises from order 5 to 8, over board faces (3), fill flashes (4) and resting
        // pieces, yet stays under the boom at 9.
        go.AddComponent<Tile2s>(t => { t.RestOrder = PieceOrder; t.HeldOrder = HeldOrder; });
        return go;
    }

    static void Build(World world)
    {
        var root = new GameObject(world, "PanelMG2");
        var sound = root.AddComponent<SoundControl>(c => c.audios = [.. SoundBank.MiniGameAudios["PanelMG2"]]);
        Play(UiParts.Sliced(root.Transform, "bg", MiniGameSprites.Backdrop, 1080, 1920), 0);
        var content = UiParts.Child(root.Transform, "content");
        content.AddComponent<ScreenAnchor>();
        // Has to come before the buttons, whose callbacks capture this instance.
        var panel = root.AddComponent<PanelMG2>(p => { p.Content = content; p.soundConrol = sound; });

        var up = UiParts.Child(content.Transform, "up", 0, 7.6f);
        var quit = UiParts.Button(up.Transform, "buttonQuit", CommonSprites.ButtonWood, "暂停", -3.95f, 0.55f, 240, 110, _ => panel.onQuit(), 46);
        Play(quit.GetComponent<SlicedSprite>()!, UiOrder);
        // Plate and caption are separate renderers and both must change layer. The lookup relies
        // on UiParts.Button naming its caption "label"; a rename there would give a null reference
        // here.
        Play(quit.FindChild("label")!.GetComponent<TextLabel>()!, UiOrder);
        var point = UiParts.Child(up.Transform, "point", 0, 0);
        Play(UiParts.Sliced(point.Transform, "plate", MiniGameSprites.ScorePlate, 420, 230), UiOrder);
        var now = Play(UiParts.Label(point.Transform, "num", "0", 92, Color.FromBytes(196, 70, 40), 0, 0.25f), UiOrder);
        var best = Play(UiParts.Label(point.Transform, "best", "最高分:0", 36, CommonSprites.InkSoft, 0, -0.65f), UiOrder);
        point.AddComponent<MiniGames.Shared.MGDyPoint>(d => { d.point1 = now.GameObject; d.point2 = best.GameObject; });
        var toplist = UiParts.Child(up.Transform, "buttonToplist", 3.85f, -0.05f);
        Play(UiParts.Sliced(toplist.Transform, "plate", MiniGameSprites.ScorePlate, 280, 230), UiOrder);
        Play(UiParts.Label(toplist.Transform, "rank", "日排名: -\n周排名: -\n月排名: -", 30, Ink, 0, 0.05f), UiOrder);
        UiParts.AddPress(toplist, new Vector2(2.8f, 2.3f), panel.onButtonUp);

        // The last argument is z: the board lies one unit further back than the shelf and the
        // items, which pass none.
        var board = UiParts.Child(content.Transform, "board", 0, 1.2f, 1);
        Play(UiParts.Sliced(board.Transform, "tray", MiniGameSprites.Tray, 1000, 1000), TrayOrder).GameObject.Transform.LocalPosition = new Vector3(0, 0, 0.2f);

        // At 100 pixels per unit the 1000 pixel tray around y 1.2 ends at -3.8, and the 380 pixel
        // shelf around -5.85 runs from -3.95 to -7.75. Moving either one uses up the 0.15 between
        // them.
        var down = UiParts.Child(content.Transform, "down", 0, -5.85f);
        Play(UiParts.Sliced(down.Transform, "shelf", MiniGameSprites.ScorePlate, 1040, 380), TrayOrder).GameObject.Transform.LocalPosition = new Vector3(0, 0, 0.2f);

        var items = UiParts.Child(content.Transform, "items", 0, -8.45f);
        (string name, string glyph, string caption)[] buttons = [("reflesh", "换", "刷新"), ("hammer", "锤", "消除"), ("add", "+1", "增加")];
        for (int k = 0; k < buttons.Length; k++)
        {
            var (name, glyph, caption) = buttons[k];
            // Gives x = -3.65, -0.45 and 2.75. The shift of 0.45 to the left makes room for the
            // captions, which stand to the right of their buttons here.
            var b = UiParts.Child(items.Transform, name, (k - 1) * 3.2f - 0.45f, 0);
            // The scale carries over to the children: the caption's 1.25 becomes about 0.94 units
            // from the button's centre.
            b.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
            Play(b.AddComponent<SpriteRenderer>(s => s.SpriteName = MiniGameSprites.RoundButton), UiOrder);
            Play(UiParts.Label(b.Transform, "glyph", glyph, 64, Color.White, 0, 0.04f), UiOrder);
            var label = Play(UiParts.Label(b.Transform, "label", caption, 50, Ink, 1.25f, 0), UiOrder);
            // Anchored at its left edge, the caption grows away from the button when its text gets
            // longer.
            label.Anchor = TextAnchor.MiddleLeft;
            UiParts.AddPress(b, new Vector2(1.5f, 1.5f), panel.onButtonUp);
        }

        var (mask, hint) = MaskAndHint(root.Transform, MaskOrder, HintOrder);
        // Over the dimmed item buttons on a dark band, so the board it talks about stays in view and
        // the points flying up to the score never cross it.
        var hint2 = UiParts.Label(content.Transform, "hint2", "拖动方块放入棋盘，填满一行或一列即可消除", 46, Color.White, 0, -8.45f, 9.6f);
        // Set directly and not through Play, which would move the label to the default layer as
        // well.
        hint2.SortingOrder = HintOrder;
        var band = UiParts.Sliced(hint2.Transform, "band", CommonSprites.Mask, 1080, 150);
        (band.Color, band.SortingOrder) = (Color.Black.WithAlpha(0.6f), HintOrder - 1);
        // The band is a child of the label, so this one call hides both.
        hint2.GameObject.SetActive(false);

        (panel.board, panel.mask, panel.hint, panel.hint2) = (board, mask, hint, hint2.GameObject);
        (panel.TileInstantiate, panel.BlockInstantiate, panel.Block_bInstantiate) = (Tile, Piece, PieceCell);
    }
}
