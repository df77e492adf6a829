using System.Text;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Rules;

namespace Xiangqi.Game.Match;

/// <summary>
/// The lesson screen: replays one checkmate-pattern lesson, chosen in the lesson list through
/// <see cref="Exchange.LayoutNum"/>, one scripted move per press of the step button. The player
/// never moves a piece by tapping.
/// </summary>
public partial class PanelLayout : PanelBase
{
    /// <summary>Set by the lesson editor for the rest of the run: every lesson opens "layout0".</summary>
    public static bool IsEditor;

    /// <summary>The resource that holds lesson <paramref name="number"/>, or the editor's scratch lesson.</summary>
    public static string LessonName(int number) => IsEditor ? "layout0" : "layout" + number;

    /// <summary>The step button's picture once the lesson has ended: press to play it again.</summary>
    public const string ReplaySprite = "res3_cj_l";

    /// <summary>Verdict names the lesson passes over without an effect.</summary>
    public static readonly IReadOnlyList<string> Unshown = ["ShuangPao", "ShuangJuCuo", "KunBi", "MaHouPao", "CeMianHu"];

    public float board_space = BoardGeometry.Standard.board_space;
    public float board_x = BoardGeometry.Standard.board_x;
    public float board_y = BoardGeometry.Standard.board_y;

    public XQ.Player[,] BoardArray = new XQ.Player[XQ.maxX, XQ.maxY];
    public int BoardType = 2;
    public XQ.Player current_player = XQ.Player.NONE;
    public bool isPlaying;
    public bool isDone;

    public GameObject? BoardObject;
    public string ChessInstantiate = "";
    public string BlankInstantiate = "";
    public string PanelAnimationInstantiate = "";
    public List<Entity.Move> moves = new();
    public GameObject? Step1;
    public GameObject? Step2;
    public int moveNum;

    /// <summary>The lesson as read, with whatever was wrong with its file.</summary>
    public Lesson? lesson;

    public BoardGeometry Geometry => new(board_x, board_y, board_space);

    BoardView? board;

    /// <summary>The square view on each square, indexed [x, y]: the board view's own grid.</summary>
    public Chess?[,] ChessArray => Board.Views;

    /// <summary>The board's views and slides: no taps, and a captured piece is put away unseen (the lesson keeps no stacks).</summary>
    public BoardView Board => board ??= new BoardView(BoardObject!, Geometry, ChessInstantiate, BlankInstantiate)
    {
        Captured = PutAway,
    };

    static AudioManagerScript Sound => AudioManagerScript.getInstance();

    GameObject? Find(string path) => GameObject.FindChild(path) ?? Content?.FindChild(path);

    protected override void onStart(bool isAnimationDone)
    {
        if (!isAnimationDone) return;
        SelectPanels.FitBackground(GameObject);
        foreach (var anchored in new[] { Content, GameObject.FindChild("quit") })
            anchored?.GetComponent<ScreenAnchor>()?.SetSafeArea();
        if (Find("players/difen")?.GetComponent<TextLabel>() is { } title) title.Text = Exchange.GetLayoutName(Exchange.LayoutNum);
        init();
        if (UIadaptation.getH_W() <= 1.7777778f && AdControl.GetInstance().adc is { } ads)
        {
            ads.CloseNative();
            ads.ShowBanner(null, null, ADALIGN.BOTTOM);
        }
        AppInstance.GetInstance().app?.GetUpdateInfo();
    }

    /// <summary>Builds the lesson's start position on the board and shows its first step.</summary>
    public void init()
    {
        current_player = XQ.Player.RED;
        initBoard();
        var name = LessonName(Exchange.LayoutNum);
        lesson = Lesson.Read(name, World.Resources.Load(name));
        foreach (var piece in lesson.Pieces) Board.Add(piece.Copy());
        Board.FillBlanks();
        isPlaying = false;
        moves = lesson.Items;
        onShowNext();
    }

    public void initBoard() => BoardView.FillTerritory(BoardArray, BoardType);

    void PutAway(Chess chess)
    {
        chess.Transform.SetParent((GameObject.FindChild(BoardPaths.DeadAreaPath(chess.info.color)) ?? GameObject).Transform, worldPositionStays: false);
        chess.GameObject.SetActive(false);
    }

    /// <summary>
    /// Shows the next step's hint and its two squares. When the next item is the closing one the
    /// lesson ends instead: its squares are never played, even in a script whose last step did not
    /// end the game.
    /// </summary>
    public void onShowNext()
    {
        isPlaying = false;
        if (moveNum >= moves.Count - 1)
        {
            onDone();
            return;
        }
        var item = moves[moveNum];
        moveNum++;
        ShowHint(item.hint);
        var squares = item.Squares()!;
        PlaceMarker(Step1, squares.state_old);
        PlaceMarker(Step2, squares.state_new);
    }

    void PlaceMarker(GameObject? marker, XQ.BoardCoord at)
    {
        if (marker == null) return;
        Board.PutOn(marker, at);
        marker.SetActive(true);
    }

    void ShowHint(string hint)
    {
        if (Find("buttons/bg/title")?.GetComponent<TextLabel>() is { } label) label.Text = HintLines(hint);
    }

    /// <summary>
    /// The hint broken into lines: for k = 1, 2, … while 20·k is below its length, a break goes
    /// before the character at 19·k, so a hint of up to 20 characters keeps one line.
    /// </summary>
    public static string HintLines(string? hint)
    {
        var h = hint ?? "";
        var lines = new StringBuilder();
        var from = 0;
        for (var k = 1; 20 * k < h.Length; k++)
        {
            lines.Append(h, from, 19 * k - from).Append('\n');
            from = 19 * k;
        }
        return lines.Append(h, from, h.Length - from).ToString();
    }

    /// <summary>The step button: plays the step on screen, or once the lesson has ended starts it again.</summary>
    public void onButtonDown()
    {
        if (isPlaying) return;
        Sound.playButton(0);
        if (isDone)
        {
            SceneManager.LoadScene(SCENE_NAME.LAYOUT);
            return;
        }
        onMoveCurrent();
    }

    public void onMoveCurrent()
    {
        if (moveNum < 1 || moveNum > moves.Count - 1 || moves[moveNum - 1].Squares() is not { } m) return;
        if (ChessArray[m.state_old.x, m.state_old.y] is { } from && ChessArray[m.state_new.x, m.state_new.y] is { } to)
            moveStep(from, to, false);
    }

    /// <summary>
    /// Plays one scripted move and then its verdict. A step may move either side's piece, so the
    /// verdict is that of the side whose piece moved (<paramref name="isAI"/> is kept for the
    /// match's signature and changes nothing here).
    /// </summary>
    public void moveStep(Chess current, Chess target, bool isAI)
    {
        isPlaying = true;
        var cn = current.info.name;
        var mover = current.info.color;
        var capture = target.IsPiece;
        var kingTaken = capture && target.info.name == XQ.ChessName.JIANG;
        Board.Play(current, target, arrived =>
        {
            arrived.Land(capture);
            if (kingTaken)
            {
                onDone();
                return;
            }
            StartVerdict(mover, cn, capture);
        });
    }

    void StartVerdict(XQ.Player side, XQ.ChessName cn, bool capture)
    {
        var cis = XQ.CreateTempArray(ChessArray, out _);
        var territory = BoardArray;
        var type = BoardType;
        Loom.RunOnOwnThread(() =>
        {
            var verdict = XQ.GetTypes(side, cis, territory, type, cn);
            if (capture) verdict.list.Insert(0, "chi");
            return verdict;
        }, verdict => Anim(verdict.list, () =>
        {
            if (verdict.Kill) onDone();
            else onShowNext();
        }), () =>
        {
            // Without a verdict the lesson goes on, so the screen is never left locked.
            if (!isDone) onShowNext();
        });
    }

    /// <summary>
    /// The verdict effects one after another, 0.2 s of real time apart, then <paramref name="ac"/>;
    /// an empty name ends the chain, and the patterns' names are passed over, so a lesson shows
    /// only the capture, the check and the mate.
    /// </summary>
    public void Anim(List<string> names, Action ac)
    {
        while (names.Count > 0 && Unshown.Contains(names[0])) names.RemoveAt(0);
        if (names.Count == 0 || string.IsNullOrEmpty(names[0]))
        {
            ac();
            return;
        }
        var name = names[0];
        names.RemoveAt(0);
        WaitForSeconds(0.2f, () =>
        {
            var effect = GameObject.Instantiate(PanelAnimationInstantiate).GetComponent<PanelAnimation>();
            if (effect == null)
            {
                Anim(names, ac);
                return;
            }
            effect.SetArgument(new Dictionary<string, object> { ["name"] = name });
            effect.SetAgent((ORBE_AGENT ua, object? _) =>
            {
                if (ua == ORBE_AGENT.DESTROY) Anim(names, ac);
            });
        });
    }

    /// <summary>The end: the closing hint, the replay picture on the step button, no markers.</summary>
    public void onDone()
    {
        isPlaying = false;
        isDone = true;
        moveNum = moves.Count;
        ShowHint(moves.Count > 0 ? moves[^1].hint : "");
        if (Find("buttons/button")?.GetComponent<SpriteRenderer>() is { } button) button.SpriteName = ReplaySprite;
        Step1?.SetActive(false);
        Step2?.SetActive(false);
    }

    public void onButtonBack()
    {
        if (isPlaying) return;
        Sound.playButton(0);
        var ads = AdControl.GetInstance().adc;
        if (UIadaptation.getH_W() <= 1.7777778f) ads?.ShowNative(null, null);
        ads?.DestroyBanner();
        SceneManager.LoadScene(SCENE_NAME.LAYOUT_SELECT);
    }

    protected override void onKeyCodeBack() => onButtonBack();

    /// <summary>Saves the screen as "n.png" (n the lesson number) in the data folder.</summary>
    public void onButtonScreen()
    {
        var file = Path.Combine(World.DataDirectory, InvariantNumber.Format(Exchange.LayoutNum) + ".png");
        World.Backend.RequestCapture(file);
        Log.Info($"lesson screen saved to {file}");
    }
}
