/*
 * Shows MyPuzzles.Boards a page at a time and turns presses into calls on MyPuzzles. Open
 * subscribes Refresh to the Changed event and Close unsubscribes it, so the tiles follow the list
 * while the screen is open. Update tells a hold from a tap by timing the pressed tile, and feeds
 * typed characters to the hint draft. The question and the editor each remember the board they
 * concern in a field that is set when they open and cleared by their buttons.
 */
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

    /// <summary>
    /// Counted from zero; Refresh brings it back into range, and the label shows it plus one.
    /// </summary>
    public int page;
    private int _pressedTile = -1;
    private double _pressStart;
    /// <summary>
    /// Set when a hold has opened the delete question, so that the tap reported at release is
    /// swallowed.
    /// </summary>
    private bool _holdFired;
    private OwnPuzzle? _deleting;
    private OwnPuzzle? _editing;
    private string _draft = "";

    public bool IsOpen => panel != null && panel.ActiveSelf && !_isExiting;

    /// <summary>
    /// Division rounded up, never below one: 0 boards give 1 page, 9 give 17 / 9 = 1, and 10 give
    /// 18 / 9 = 2.
    /// </summary>
    public int PageCount => Math.Max(1, (MyPuzzles.Boards.Count + PerPage - 1) / PerPage);

    protected override void Awake() => instance = this;

    public void Open()
    {
        if (panel == null || IsOpen) return;
        page = 0;
        // Removing a handler that is absent does nothing, so this keeps Refresh subscribed just
        // once even if it was still attached.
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
        // The event is static and would keep calling a destroyed screen.
        MyPuzzles.Changed -= Refresh;
        if (_hadKeyboard) Input.TextEntry = false;
    }

    private bool _hadKeyboard;

    public void Refresh()
    {
        var boards = MyPuzzles.Boards;
        // The list may have shrunk: with 10 boards on page 1, deleting one leaves a single page
        // and brings page to 0. NextPage and PreviousPage lean on this too.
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
        // Written while editing and once more in the first frame afterwards, to switch it off; at
        // other times the shared flag is left alone.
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
        // A change of tile restarts the clock. The flag is cleared at a new press and not at
        // release, because TapTile still has to see it after the finger lifts.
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
        // Keeps the board itself, not its tile number, so a change in the list meanwhile cannot
        // redirect the deletion.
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

    /// <summary>
    /// Takes keys from the screen and the keyboard alike. A space is accepted only after a
    /// non-space, so typing adds no leading or double space; at 20 characters only deleting still
    /// works.
    /// </summary>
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
        // A trailing space can remain, so RED CAR followed by a space is saved as RED CAR. A blank
        // draft closes the editor and leaves the old hint.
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
}
