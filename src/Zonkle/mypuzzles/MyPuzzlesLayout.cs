/*
 * Assembles the node tree of the own-boards screen once and hands its pieces to a MyPuzzlesScreen,
 * which does the work from then on. Build creates the hidden panel first and the screen component
 * next, because the button handlers bind to that component's methods; then come the tiles, the
 * page controls and the two overlays. The helpers hang each overlay under the same panel and
 * return its node, whose active state tells the screen whether the question or the editor is open.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Builds MY PUZZLES: nine tiles a page, the page buttons, the delete question and the hint editor.</summary>
internal static class MyPuzzlesLayout
{
    public static MyPuzzlesScreen Build()
    {
        var canvas = Ui.Canvas("My Puzzles Canvas", 45);
        var root = Ui.Stretch(canvas, "MyPuzzlesPanel");
        // The panel starts inactive because the screen reads its active state as being open, and
        // Open returns at once for an open screen.
        root.SetActive(false);
        var group = root.AddComponent<UiGroup>();
        Ui.Fill(root, "Dim", Palette.Dim);
        var card = Ui.Image(root, "Card", Ui.Center, Vector2.Zero, new Vector2(1000, 1760), Palette.Panel, ImageShape.Rounded, 56);
        card.Shadow = true;
        var screen = canvas.AddComponent(new MyPuzzlesScreen { panel = root });
        screen.panelAnimator = Ui.ShowHideAnimator(root, card.Node, group);
        Ui.Text(card.Node, "Title", "MY PUZZLES", Ui.TopCenter, new Vector2(0, 100), new Vector2(800, 110), 84, Palette.PanelText);

        var tiles = new UiButton[MyPuzzlesScreen.PerPage];
        var figures = new UiImage[MyPuzzlesScreen.PerPage];
        var hints = new UiText[MyPuzzlesScreen.PerPage];
        for (var i = 0; i < MyPuzzlesScreen.PerPage; i++)
        {
            // Columns are 300 apart around the middle and rows 400 apart, so a 280 by 380 tile
            // leaves gaps of 20. Tile 5 has column 2 and row 1, which puts it at (300, 790).
            var at = new Vector2((i % 3 - 1) * 300, 390 + i / 3 * 400);
            var tile = Ui.Node(card.Node, "Tile" + i, Ui.TopCenter, at, new Vector2(280, 380));
            // a tinted plate: a white or pale figure still stands out on it
            var plate = tile.AddComponent(new UiImage { Color = Palette.MyPuzzlePlate, Shape = ImageShape.Rounded, CornerRadius = 36, Shadow = true });
            plate.OutlineColor = Palette.MyPuzzlePlateEdge;
            tiles[i] = tile.AddComponent<UiButton>();
            // The handlers run long after the loop, and a for loop shares one i among its lambdas;
            // without this copy each tile would report 9.
            var index = i;
            tiles[i].OnClick += () => screen.TapTile(index);
            figures[i] = Ui.Image(tile, "Figure", Ui.TopCenter, new Vector2(0, 150), new Vector2(240, 240), Color.White);
            figures[i].RaycastTarget = false;
            hints[i] = Ui.Text(tile, "Hint", "", Ui.BottomCenter, new Vector2(0, -48), new Vector2(270, 80), 34, Color.White);
            hints[i].OutlineColor = Palette.MyPuzzleHintOutline;
            hints[i].OutlineWidth = 3;
            Ui.Button(tile, "EditHint" + i, "Aa", Ui.TopRight, new Vector2(-20, 20), new Vector2(84, 84), Palette.Blue, () => screen.EditHint(index), 38,
                ImageShape.Circle);
        }
        // Refresh walks tiles and uses the same index for figures and hints, so the three arrays
        // need equal length and order.
        screen.tiles = tiles;
        screen.figures = figures;
        screen.hints = hints;

        var empty = Ui.Text(card.Node, "EmptyText", MyPuzzlesScreen.EmptyText, Ui.Center, new Vector2(0, -60), new Vector2(820, 400), 60, Palette.PanelText);
        screen.emptyText = empty.Node;
        // Stays blank while there is one page; Refresh writes the text and hides the arrow that
        // leads nowhere.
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

    /// <summary>
    /// Builds the question without a board in it: AskDelete sets the figure before showing the
    /// node, and the two buttons call back into the screen, which remembers the board concerned.
    /// </summary>
    private static Node BuildDeleteQuestion(Node root, MyPuzzlesScreen screen)
    {
        var (ask, card, _) = Ui.Modal(root, "DeleteQuestion", new Vector2(860, 760));
        Ui.Text(card.Node, "Question", "DELETE THIS PUZZLE?", Ui.TopCenter, new Vector2(0, 110), new Vector2(780, 120), 72, Palette.PanelText);
        // which one: its figure on the tiles' plate
        var plate = Ui.Image(card.Node, "Plate", Ui.TopCenter, new Vector2(0, 350), new Vector2(250, 250), Palette.MyPuzzlePlate, ImageShape.Rounded, 36);
        plate.RaycastTarget = false;
        screen.deleteFigure = Ui.Image(plate.Node, "Figure", Ui.Center, Vector2.Zero, new Vector2(220, 220), Color.White);
        screen.deleteFigure.RaycastTarget = false;
        Ui.Button(card.Node, "DeleteYesButton", "DELETE", Ui.BottomCenter, new Vector2(-190, -120), new Vector2(330, 130), Palette.Red, screen.ConfirmDelete, 56);
        Ui.Button(card.Node, "DeleteNoButton", "KEEP", Ui.BottomCenter, new Vector2(190, -120), new Vector2(330, 130), Palette.Green, screen.CancelDelete, 56);
        return ask;
    }

    private static (Node, UiText) BuildHintEditor(Node root, MyPuzzlesScreen screen)
    {
        var (editor, card, _) = Ui.Modal(root, "HintEditor", new Vector2(980, 1280));
        Ui.Text(card.Node, "Title", "THE HINT", Ui.TopCenter, new Vector2(0, 90), new Vector2(800, 100), 70, Palette.PanelText);
        var field = Ui.Image(card.Node, "Field", Ui.TopCenter, new Vector2(0, 230), new Vector2(880, 120), Color.White, ImageShape.Rounded, 30);
        field.OutlineColor = Palette.Blue;
        // Empty until ShowDraft writes the draft into it, which EditHint does before the editor
        // appears.
        var text = Ui.Text(field.Node, "HintEditorText", "", Ui.Center, Vector2.Zero, new Vector2(850, 110), 54, Palette.PanelText);
        const string keys = "ABCDEFGHIJKLMNOPQRSTUVWXYZ ";
        // Runs one step past the string: indexes 0 to 25 are letters, 26 is the space and 27 gives
        // the backspace character that Type treats as delete. Z, index 25, lands in column 4 of
        // row 3, at (122, 826); space and delete share the row below, at 948.
        for (var i = 0; i <= keys.Length; i++)
        {
            // Declared inside the loop, so each key's handler keeps its own character.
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
        return (editor, text);
    }
}
