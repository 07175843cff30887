/*
 * Checks where the canvas layout puts elements and how it draws them: anchors, pivots and offsets,
 * layout groups, nested canvases, turned or scaled elements, and conversion between screen and
 * canvas points. A test builds elements through UiFixture, sets their RectTransform values, runs a
 * frame with Step so that layout is applied, and compares the outcome with hand-worked numbers.
 * Canvas rectangles have their origin at the centre of the canvas with y pointing up, so a 1080 by
 * 1920 canvas reaches from -540 to 540 and from -960 to 960.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The fixture scales by width alone, so the second screen has a scale of 1536 / 1080 = 1.4222
    /// and a canvas height of 2048 / 1.4222 = 1440. Its different aspect ratio shows up layout that
    /// depends on a fixed canvas height.
    /// </summary>
    public static TheoryData<int, int, float> Screens => new()
    {
        // width, height, canvas height in canvas units (the canvas keeps the design width of 1080)
        { 1080, 1920, 1920 },
        { 1536, 2048, 1440 },
    };

    /// <summary>
    /// Compares side by side with a tolerance of 0.01 units, because scales such as 1536 / 1080
    /// have no exact float value.
    /// </summary>
    private static void Near(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void AnchoredElementsFollowTheScreen(int width, int height, float canvasHeight)
    {
        using var ui = new UiFixture(width, height);
        // With the origin in the centre, the top edge lies at half the height: 960 on the first
        // screen and 720 on the second.
        float top = canvasHeight / 2;

        var corner = ui.Element("corner");
        // Anchors and pivot all sit in the top right corner, so the anchored position is the inset
        // of the element's own corner from the canvas corner.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = new Vector2(1, 1);
        corner.SizeDelta = new Vector2(200, 100);
        corner.AnchoredPosition = new Vector2(-20, -20);

        var bar = ui.Element("bar");
        // Anchors at both bottom corners stretch the bar across the canvas. SizeDelta.X is then
        // added to the stretched width: 1080 - 40 = 1040.
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(-40, 150);
        bar.AnchoredPosition = new Vector2(0, 10);

        var inner = ui.Element("inner", corner.Transform);
        // Stretched over the whole parent, the offsets act as margins: 10 units on each side turn
        // the corner's 200 by 100 into 180 by 80.
        inner.AnchorMin = Vector2.Zero;
        inner.AnchorMax = Vector2.One;
        inner.OffsetMin = new Vector2(10, 10);
        inner.OffsetMax = new Vector2(-10, -10);
        ui.Step();

        Assert.Equal(new Vector2(1080, canvasHeight), ui.Canvas.Size);
        // The pivot corner lies at (520, top - 20), and the rectangle extends 200 to the left of
        // it and 100 down.
        Near(new Rect(540 - 20 - 200, top - 20 - 100, 200, 100), corner.CanvasRect);
        // The bar is centred on x = 0 with a width of 1040, so its left edge is at -520, and its
        // bottom edge is 10 above the canvas bottom.
        Near(new Rect(-540 + 20, -top + 10, 1040, 150), bar.CanvasRect);
        Near(new Rect(540 - 20 - 190, top - 20 - 90, 180, 80), inner.CanvasRect);
        // In overlay mode world positions are screen pixels.
        var pivotOnScreen = ui.ScreenOf(new Vector2(520, top - 20));
        // (520, top - 20) is the corner's pivot in canvas units; the transform's position is
        // expected at the pivot, not at the middle of the rectangle.
        Assert.Equal(pivotOnScreen.X, corner.Transform.Position.X, 0.05f);
        Assert.Equal(pivotOnScreen.Y, corner.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void ATurnedElementTurnsWhatItAndItsChildrenDrawAboutItsPivotAndNotWhereThePointerMeetsThem()
    {
        using var ui = new UiFixture();
        var word = ui.Element("word");
        word.SizeDelta = new Vector2(300, 100);
        word.AnchoredPosition = new Vector2(100, 200);
        word.SceneObject.AddComponent<Image>();
        var letters = ui.Element("letters", word.Transform);
        letters.SizeDelta = new Vector2(280, 80);
        letters.SceneObject.AddComponent<Text>();
        var level = ui.Element("level");
        level.SizeDelta = new Vector2(50, 50);
        level.SceneObject.AddComponent<Image>();
        // Turns the word about z by 12 degrees after the child is attached; the child's own
        // rotation is left alone, so its turn can come only from the parent.
        word.Transform.LocalEulerAngles = new Vector3(0, 0, 12);
        ui.Step();

        var items = ui.Canvas.Items;
        var turned = items.Where(i => i.Graphic.SceneObject == word.SceneObject || i.Graphic.SceneObject == letters.SceneObject).ToArray();
        Assert.Equal(2, turned.Length);
        Assert.All(turned, i => Assert.Equal(12, i.Turn, 3));
        // Both items name the word's pivot, so the letters swing with the word instead of spinning
        // about their own centre.
        Assert.All(turned, i => Assert.Equal(new Vector2(100, 200), i.TurnPivot));
        // The rectangles are the unturned ones.
        Near(new Rect(-50, 150, 300, 100), turned[0].Rect);
        // The level element stands outside the turned branch and must stay at zero, which shows
        // that a turn does not leak to siblings.
        Assert.Equal(0, items.Single(i => i.Graphic.SceneObject == level.SceneObject).Turn);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void LayoutGroupsArrangeTheirChildren(int width, int height, float canvasHeight)
    {
        using var ui = new UiFixture(width, height);
        float top = canvasHeight / 2;

        var column = ui.Element("column");
        // Anchored along the left edge with a SizeDelta.Y of 0, the column is exactly as tall as
        // the canvas, so its top is the canvas top.
        column.AnchorMin = new Vector2(0, 0);
        column.AnchorMax = new Vector2(0, 1);
        column.Pivot = new Vector2(0, 0.5f);
        column.SizeDelta = new Vector2(300, 0);
        var vertical = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        vertical.Spacing = 10;
        // As the expected rectangles below show, the first value insets the rows from the left and
        // the third from the top.
        vertical.Padding = new Padding(20, 0, 30, 0);
        var rows = Enumerable.Range(0, 3).Select(i =>
        {
            var row = ui.Element("row" + i, column.Transform);
            row.SizeDelta = new Vector2(200, 100);
            return row;
        }).ToArray();
        // An inactive row must take up neither height nor spacing.
        rows[1].SceneObject.SetActive(false);

        var grid = ui.Element("grid");
        grid.AnchorMin = new Vector2(0, 0);
        grid.AnchorMax = new Vector2(1, 0);
        grid.Pivot = new Vector2(0.5f, 0);
        grid.SizeDelta = new Vector2(0, 600);
        var cells = grid.SceneObject.AddComponent<GridLayoutGroup>();
        cells.CellSize = new Vector2(250, 250);
        cells.Spacing = new Vector2(20, 20);
        cells.ChildAlignment = TextAnchor.UpperCenter;
        var items = Enumerable.Range(0, 5).Select(i => ui.Element("cell" + i, grid.Transform)).ToArray();
        ui.Step();

        Near(new Rect(-540 + 20, top - 30 - 100, 200, 100), rows[0].CanvasRect);
        // Row 2 follows row 0 directly: 30 of padding, 100 for row 0, 10 of spacing and its own
        // 100 put its bottom edge 240 below the top. Counting the inactive row would put it at
        // 350.
        Near(new Rect(-540 + 20, top - 30 - 210, 200, 100), rows[2].CanvasRect);
        // Four cells of 250 and three gaps of 20 fill 1060 of the 1080 units; the block is centred.
        float left = -540 + 10;
        // The grid stands on the canvas bottom and is 600 tall, and its cells are filled from the
        // top down.
        float gridTop = -top + 600;
        Near(new Rect(left, gridTop - 250, 250, 250), items[0].CanvasRect);
        // The step from cell to cell is 250 + 20 = 270. A fifth column would need 1330 units, so
        // item 4 wraps to the second row, with its bottom edge 250 + 20 + 250 = 520 below the
        // grid's top.
        Near(new Rect(left + 3 * 270, gridTop - 250, 250, 250), items[3].CanvasRect);
        Near(new Rect(left, gridTop - 520, 250, 250), items[4].CanvasRect);

        // An enabled group sets its children's positions during layout. Once it is disabled, a
        // position set by hand must survive the next frame.
        cells.Enabled = false;
        items[0].AnchoredPosition = new Vector2(1, 2);
        ui.Step();
        Assert.Equal(new Vector2(1, 2), items[0].AnchoredPosition);
    }

    /// <summary>
    /// Uses a half-scale screen and a doubled element, so that a conversion which drops either
    /// factor gives a different point.
    /// </summary>
    [Fact]
    public void ScreenAndCanvasPointsConvertBothWays()
    {
        using var ui = new UiFixture(540, 960);
        var panel = ui.Element("panel");
        panel.SizeDelta = new Vector2(400, 200);
        panel.AnchoredPosition = new Vector2(100, -300);
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        ui.Step();

        Assert.Equal(0.5f, ui.Canvas.ScaleFactor, 0.0001f);
        var screen = panel.LocalToScreenPoint(new Vector2(50, 25));
        // The local point (50, 25) doubles to (100, 50), lands at canvas (200, -250), and at half
        // scale from the screen centre (270, 480) becomes pixel (370, 355).
        Assert.Equal(new Vector2(270 + (100 + 100) * 0.5f, 480 + (-300 + 50) * 0.5f), screen);
        Assert.True(panel.ScreenPointToLocal(screen, out var back));
        Assert.Equal(new Vector2(50, 25), back);
        Assert.True(panel.ContainsScreenPoint(screen));
        Assert.False(panel.ContainsScreenPoint(new Vector2(5, 5)));
    }

    /// <summary>
    /// Checks that the camera sees an element at the same pixel that the canvas reckons for it,
    /// although the element now has a place in the 3D scene.
    /// </summary>
    [Fact]
    public void ACameraCanvasPutsItsElementsOnItsPlaneWhereTheCameraShowsThem()
    {
        using var ui = new UiFixture(540, 960);
        var camera = new SceneObject("camera").AddComponent<Pelloro.Engine.Rendering.Camera>();
        camera.Transform.Position = new Vector3(0, 5, -50);
        camera.FieldOfView = 40;
        ui.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        ui.Canvas.PlaneDistance = 54;
        var heavy = ui.Element("heavy button");
        heavy.AnchorMin = heavy.AnchorMax = new Vector2(0.5f, 1);
        heavy.AnchoredPosition = new Vector2(200, -300);
        ui.Step();

        var world = heavy.Transform.Position;
        // The camera stands at z = -50 and the plane is 54 in front of it, which gives z = 4.
        Assert.Equal(4, world.Z, 0.001f);
        var seen = camera.WorldToScreenPoint(world);
        // The 960 here is half the canvas height of 1920, not the screen height: the element is
        // anchored to the top edge and lies 300 below it.
        var expected = ui.Canvas.CanvasToScreenPoint(new Vector2(200, 960 - 300));
        Assert.Equal(expected.X, seen.X, 0.05f);
        Assert.Equal(expected.Y, seen.Y, 0.05f);
    }

    /// <summary>
    /// A canvas component below another canvas does not become a root: its graphics go into the
    /// outer canvas's items, and it keeps the size its own RectTransform gives it.
    /// </summary>
    [Fact]
    public void ACanvasInsideAnotherIsPartOfIt()
    {
        using var ui = new UiFixture(540, 960);
        var panel = ui.Element("popup");
        panel.SizeDelta = new Vector2(400, 300);
        var inner = panel.SceneObject.AddComponent<Canvas>();
        var label = ui.Element("label", panel.Transform);
        label.SizeDelta = new Vector2(100, 50);
        label.SceneObject.AddComponent<Image>();
        ui.Step();

        Assert.False(inner.IsRoot);
        Assert.Equal([ui.Canvas], Canvas.ActiveCanvases);
        // The label's image is the one graphic in the scene; the popup itself has none and so adds
        // no item.
        Assert.Single(ui.Canvas.Items);
        Near(new Rect(-50, -25, 100, 50), label.CanvasRect);
        Assert.Equal(new Vector2(400, 300), panel.Size);
    }

    [Fact]
    public void AnItemCarriesTheScaleOfItsElementAndItsParentsSoItsTextShrinksWithIt()
    {
        using var ui = new UiFixture(540, 960);
        var cell = ui.Element("cell");
        cell.SizeDelta = new Vector2(80, 80);
        var number = ui.Element("number", cell.Transform);
        number.SizeDelta = new Vector2(60, 40);
        number.SceneObject.AddComponent<Text>().Value = "1";
        number.Transform.LocalScale = new Vector3(0.5f);
        cell.Transform.LocalScale = new Vector3(0.0001f);
        ui.Step();
        var item = ui.Canvas.Items.Single(i => i.Graphic.SceneObject == number.SceneObject);
        // The scales multiply down the tree: 0.0001 * 0.5 = 0.00005. The tolerance is this small
        // because a coarser one would accept zero.
        Assert.Equal(0.00005f, item.Scale, 1e-7f);

        cell.Transform.LocalScale = Vector3.One;
        ui.Step();
        // The item is looked up again after the frame, so the check reads what the latest layout
        // produced.
        item = ui.Canvas.Items.Single(i => i.Graphic.SceneObject == number.SceneObject);
        Assert.Equal(0.5f, item.Scale, 1e-6f);
        // The item's rectangle already includes the scale: 60 * 0.5 = 30.
        Assert.Equal(30, item.Rect.Width, 0.01f);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPosition()
    {
        using var ui = new UiFixture();
        var strip = ui.Element("strip");
        strip.AnchorMin = strip.AnchorMax = new Vector2(0, 0.5f);
        strip.AnchoredPosition = new Vector2(30, 0);
        ui.Step();

        // No frame runs between this write and the check, so the anchored position must follow the
        // transform at once: (30 + 70, 0 + 5) = (100, 5).
        strip.Transform.LocalPosition += new Vector3(70, 5, 0);

        Assert.Equal(new Vector2(100, 5), strip.AnchoredPosition);
    }
}
