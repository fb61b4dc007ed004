using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// MY PUZZLES: the player's own boards as tiles, nine a page. A tap plays one, a hold asks to delete
/// it, the small button on a tile edits its hint. The back key closes the question or the editor
/// first, then the screen.
/// </summary>
public sealed class MyPuzzlesScreen : GameScreen
{
    public const int PerPage = 9;
    public const float HoldSeconds = 0.6f;
    public const string EmptyText = "DROP A PICTURE ON THIS WINDOW TO MAKE IT YOUR OWN PUZZLE";

    public static MyPuzzlesScreen? instance;

    public Node? panel;
    public Animator? panelAnimator;
    public UiButton[] tiles = Array.Empty<UiButton>();
    public UiImage[] figures = Array.Empty<UiImage>();
    public UiText[] hints = Array.Empty<UiText>();
    public Node? emptyText;
    public UiText? pageText;
    public Node? previousButton;
    public Node? nextButton;
    public Node? deleteQuestion;
    public UiImage? deleteFigure;
    public Node? hintEditor;
    public UiText? hintEditorText;

    public int page;
    private int _pressedTile = -1;
    private double _pressStart;
    private bool _holdFired;
    private OwnPuzzle? _deleting;
    private OwnPuzzle? _editing;
    private string _draft = "";

    public bool IsOpen => panel != null && panel.ActiveSelf && !_isExiting;

    public int PageCount => Math.Max(1, (MyPuzzles.Boards.Count + PerPage - 1) / PerPage);

    protected override void Awake() => instance = this;

    public void Open()
    {
        if (panel == null || IsOpen) return;
        page = 0;
        MyPuzzles.Changed -= Refresh;
        MyPuzzles.Changed += Refresh;
        OpenScreen(panel, panelAnimator);
        Refresh();
    }

    public override void Close()
    {
        if (panel == null || !panel.ActiveSelf || !CloseScreen(panelAnimator)) return;
        MyPuzzles.Changed -= Refresh;
        deleteQuestion?.SetActive(false);
        hintEditor?.SetActive(false);
        if (panelAnimator == null) panel.SetActive(false);
    }

    public override void Back()
    {
        if (deleteQuestion is { ActiveSelf: true }) CancelDelete();
        else if (hintEditor is { ActiveSelf: true }) CancelHint();
        else Close();
    }

    protected override void OnDestroy()
    {
        MyPuzzles.Changed -= Refresh;
        if (_hadKeyboard) Input.TextEntry = false;
    }

    private bool _hadKeyboard;

    public void Refresh()
    {
        var boards = MyPuzzles.Boards;
        page = Math.Clamp(page, 0, PageCount - 1);
        for (var i = 0; i < tiles.Length; i++)
        {
            var k = page * PerPage + i;
            var shown = k < boards.Count;
            tiles[i].Node.SetActive(shown);
            if (!shown) continue;
            figures[i].Picture = boards[k].Figure;
            figures[i].Node.SetActive(boards[k].Figure != null);
            hints[i].Text = boards[k].Hint;
        }
        emptyText?.SetActive(boards.Count == 0);
        if (pageText != null) pageText.Text = PageCount > 1 ? (page + 1) + " / " + PageCount : "";
        previousButton?.SetActive(page > 0);
        nextButton?.SetActive(page < PageCount - 1);
    }

    public void NextPage()
    {
        page++;
        Refresh();
    }

    public void PreviousPage()
    {
        page--;
        Refresh();
    }

    protected override void Update()
    {
        // on a desktop the hint is typed on the keyboard too; Backspace then deletes instead of leading back
        var editing = IsOpen && hintEditor is { ActiveSelf: true };
        if (editing || _hadKeyboard) Input.TextEntry = editing;
        _hadKeyboard = editing;
        if (editing)
            foreach (var c in Input.Typed)
                if (c is ' ' or '\b') Type(c);
                else if (char.IsAsciiLetter(c)) Type(char.ToUpperInvariant(c));
        if (!IsOpen) return;
        var pressed = -1;
        for (var i = 0; i < tiles.Length; i++)
            if (tiles[i].IsPressed) pressed = i;
        if (pressed != _pressedTile)
        {
            _pressedTile = pressed;
            _pressStart = GameTime.RealTime;
            if (pressed >= 0) _holdFired = false;
        }
        if (pressed >= 0 && !_holdFired && GameTime.RealTime - _pressStart >= HoldSeconds && Board(pressed) is { } held)
        {
            _holdFired = true;
            AskDelete(held);
        }
    }

    private OwnPuzzle? Board(int tile)
    {
        var k = page * PerPage + tile;
        return k < MyPuzzles.Boards.Count ? MyPuzzles.Boards[k] : null;
    }

    /// <summary>A tile's tap: the board is played (a hold that asked to delete is no tap).</summary>
    public void TapTile(int tile)
    {
        if (_holdFired)
        {
            _holdFired = false;
            return;
        }
        if (deleteQuestion is { ActiveSelf: true } || hintEditor is { ActiveSelf: true } || Board(tile) is not { } board) return;
        Close();
        MyPuzzles.Play(board);
    }

    public void AskDelete(OwnPuzzle board)
    {
        _deleting = board;
        if (deleteFigure != null) deleteFigure.Picture = board.Figure;
        deleteQuestion?.SetActive(true);
    }

    public void ConfirmDelete()
    {
        if (_deleting != null) MyPuzzles.Delete(_deleting);
        _deleting = null;
        deleteQuestion?.SetActive(false);
        Refresh();
    }

    public void CancelDelete()
    {
        _deleting = null;
        deleteQuestion?.SetActive(false);
    }

    public void EditHint(int tile)
    {
        if (deleteQuestion is { ActiveSelf: true } || Board(tile) is not { } board) return;
        _editing = board;
        _draft = board.Hint;
        ShowDraft();
        hintEditor?.SetActive(true);
    }

    public void Type(char c)
    {
        if (_editing == null) return;
        if (c == '\b')
        {
            if (_draft.Length > 0) _draft = _draft[..^1];
        }
        else if (_draft.Length < MaxHintLength && (c != ' ' || (_draft.Length > 0 && _draft[^1] != ' ')))
        {
            _draft += c;
        }
        ShowDraft();
    }

    public const int MaxHintLength = 20;

    private void ShowDraft()
    {
        if (hintEditorText != null) hintEditorText.Text = "FIND " + _draft + "_";
    }

    public void SaveHint()
    {
        var hint = _draft.Trim();
        if (_editing != null && hint.Length > 0) MyPuzzles.SetHint(_editing, hint);
        _editing = null;
        hintEditor?.SetActive(false);
        Refresh();
    }

    public void CancelHint()
    {
        _editing = null;
        hintEditor?.SetActive(false);
    }

    public string Draft => _draft;

    internal static void ResetStatics() => instance = null;

    // ---- layout ----

    public static MyPuzzlesScreen Build()
    {
        var canvas = Ui.Canvas("My Puzzles Canvas", 45);
        var root = Ui.Stretch(canvas, "MyPuzzlesPanel");
        root.SetActive(false);
        var group = root.AddComponent<UiGroup>();
        Ui.Fill(root, "Dim", Palette.Dim);
        var card = Ui.Image(root, "Card", Ui.Center, Vector2.Zero, new Vector2(1000, 1760), Palette.Panel, ImageShape.Rounded, 56);
        card.Shadow = true;
        var screen = canvas.AddComponent(new MyPuzzlesScreen { panel = root });
        screen.panelAnimator = Ui.ShowHideAnimator(root, card.Node, group);
        Ui.Text(card.Node, "Title", "MY PUZZLES", Ui.TopCenter, new Vector2(0, 100), new Vector2(800, 110), 84, Palette.PanelText);

        var tiles = new UiButton[PerPage];
        var figures = new UiImage[PerPage];
        var hints = new UiText[PerPage];
        for (var i = 0; i < PerPage; i++)
        {
            var at = new Vector2((i % 3 - 1) * 300, 390 + i / 3 * 400);
            var tile = Ui.Node(card.Node, "Tile" + i, Ui.TopCenter, at, new Vector2(280, 380));
            // a tinted plate: a white or pale figure still stands out on it
            var plate = tile.AddComponent(new UiImage { Color = Color.Hex("#B9A6E0"), Shape = ImageShape.Rounded, CornerRadius = 36, Shadow = true });
            plate.OutlineColor = Color.Hex("#7E64B8");
            tiles[i] = tile.AddComponent<UiButton>();
            var index = i;
            tiles[i].OnClick += () => screen.TapTile(index);
            figures[i] = Ui.Image(tile, "Figure", Ui.TopCenter, new Vector2(0, 150), new Vector2(240, 240), Color.White);
            figures[i].RaycastTarget = false;
            hints[i] = Ui.Text(tile, "Hint", "", Ui.BottomCenter, new Vector2(0, -48), new Vector2(270, 80), 34, Color.White);
            hints[i].OutlineColor = Color.Hex("#3A2A6A");
            hints[i].OutlineWidth = 3;
            Ui.Button(tile, "EditHint" + i, "Aa", Ui.TopRight, new Vector2(-20, 20), new Vector2(84, 84), Palette.Blue, () => screen.EditHint(index), 38,
                ImageShape.Circle);
        }
        screen.tiles = tiles;
        screen.figures = figures;
        screen.hints = hints;

        var empty = Ui.Text(card.Node, "EmptyText", EmptyText, Ui.Center, new Vector2(0, -60), new Vector2(820, 400), 60, Palette.PanelText);
        screen.emptyText = empty.Node;
        screen.pageText = Ui.Text(card.Node, "PageText", "", Ui.BottomCenter, new Vector2(0, -290), new Vector2(300, 80), 50, Palette.PanelText);
        screen.previousButton = Ui.Button(card.Node, "PreviousPageButton", "<", Ui.BottomCenter, new Vector2(-260, -290), new Vector2(130, 110),
            Palette.Blue, screen.PreviousPage, 64).Node;
        screen.nextButton = Ui.Button(card.Node, "NextPageButton", ">", Ui.BottomCenter, new Vector2(260, -290), new Vector2(130, 110),
            Palette.Blue, screen.NextPage, 64).Node;
        Ui.Button(card.Node, "MyPuzzlesBackButton", "BACK", Ui.BottomCenter, new Vector2(0, -120), new Vector2(420, 140), Palette.Green, screen.Close, 62);

        screen.deleteQuestion = BuildDeleteQuestion(root, screen);
        (screen.hintEditor, screen.hintEditorText) = BuildHintEditor(root, screen);
        return screen;
    }

    private static Node BuildDeleteQuestion(Node root, MyPuzzlesScreen screen)
    {
        var ask = Ui.Stretch(root, "DeleteQuestion");
        Ui.Fill(ask, "Dim", Palette.Dim);
        var card = Ui.Image(ask, "Card", Ui.Center, Vector2.Zero, new Vector2(860, 760), Palette.Panel, ImageShape.Rounded, 56);
        card.Shadow = true;
        Ui.Text(card.Node, "Question", "DELETE THIS PUZZLE?", Ui.TopCenter, new Vector2(0, 110), new Vector2(780, 120), 72, Palette.PanelText);
        // which one: its figure on the tiles' plate
        var plate = Ui.Image(card.Node, "Plate", Ui.TopCenter, new Vector2(0, 350), new Vector2(250, 250), Color.Hex("#B9A6E0"), ImageShape.Rounded, 36);
        plate.RaycastTarget = false;
        screen.deleteFigure = Ui.Image(plate.Node, "Figure", Ui.Center, Vector2.Zero, new Vector2(220, 220), Color.White);
        screen.deleteFigure.RaycastTarget = false;
        Ui.Button(card.Node, "DeleteYesButton", "DELETE", Ui.BottomCenter, new Vector2(-190, -120), new Vector2(330, 130), Palette.Red, screen.ConfirmDelete, 56);
        Ui.Button(card.Node, "DeleteNoButton", "KEEP", Ui.BottomCenter, new Vector2(190, -120), new Vector2(330, 130), Palette.Green, screen.CancelDelete, 56);
        ask.SetActive(false);
        return ask;
    }

    private static (Node, UiText) BuildHintEditor(Node root, MyPuzzlesScreen screen)
    {
        var editor = Ui.Stretch(root, "HintEditor");
        Ui.Fill(editor, "Dim", Palette.Dim);
        var card = Ui.Image(editor, "Card", Ui.Center, Vector2.Zero, new Vector2(980, 1280), Palette.Panel, ImageShape.Rounded, 56);
        card.Shadow = true;
        Ui.Text(card.Node, "Title", "THE HINT", Ui.TopCenter, new Vector2(0, 90), new Vector2(800, 100), 70, Palette.PanelText);
        var field = Ui.Image(card.Node, "Field", Ui.TopCenter, new Vector2(0, 230), new Vector2(880, 120), Color.White, ImageShape.Rounded, 30);
        field.OutlineColor = Palette.Blue;
        var text = Ui.Text(field.Node, "HintEditorText", "", Ui.Center, Vector2.Zero, new Vector2(850, 110), 54, Palette.PanelText);
        const string keys = "ABCDEFGHIJKLMNOPQRSTUVWXYZ ";
        for (var i = 0; i <= keys.Length; i++)
        {
            var c = i < keys.Length ? keys[i] : '\b';
            var label = c == ' ' ? "SPACE" : c == '\b' ? "DEL" : c.ToString();
            var wide = c is ' ' or '\b';
            // seven letters a row; the space bar and the rubber below them
            var at = c == ' ' ? new Vector2(-120, 460 + 4 * 122) : c == '\b' ? new Vector2(250, 460 + 4 * 122) : new Vector2((i % 7 - 3) * 122, 460 + i / 7 * 122);
            var name = c == ' ' ? "KeySpace" : c == '\b' ? "KeyDelete" : "Key" + c;
            Ui.Button(card.Node, name, label, Ui.TopCenter, at, new Vector2(c == ' ' ? 460 : wide ? 230 : 108, 108), Palette.Blue, () => screen.Type(c), wide ? 40 : 52);
        }
        Ui.Button(card.Node, "HintSaveButton", "SAVE", Ui.BottomCenter, new Vector2(190, -100), new Vector2(330, 120), Palette.Green, screen.SaveHint, 56).IsDefault = true;
        Ui.Button(card.Node, "HintCancelButton", "CANCEL", Ui.BottomCenter, new Vector2(-190, -100), new Vector2(330, 120), Palette.Red, screen.CancelHint, 52);
        editor.SetActive(false);
        return (editor, text);
    }
}
