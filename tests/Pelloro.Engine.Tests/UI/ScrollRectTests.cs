/*
 * Checks that dragging a ScrollRect moves its content, stops at the end and clips what lies
 * outside the view. The content is 1000 units tall in a view of 400, which leaves 600 to scroll,
 * and its anchored y equals the distance scrolled.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests.UI;

public class ScrollRectTests
{
    [Fact]
    public void DraggingScrollsTheContentWithinItsBoundsAndClipsIt()
    {
        using var ui = new UiFixture(540, 960);
        var view = ui.Control<ScrollRect>("levels", Vector2.Zero, new Vector2(600, 400));
        view.Horizontal = false;
        // Without inertia the content stops with the pointer, so exact positions can be checked.
        view.Inertia = false;
        var content = ui.Element("content", view.Transform);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        view.Content = content;
        content.SceneObject.AddComponent<VerticalLayoutGroup>();
        var rows = Enumerable.Range(0, 10).Select(i => ui.Element("row " + i, content.Transform)).ToArray();
        foreach (var row in rows)
            row.SizeDelta = new Vector2(600, 100);
        var last = rows[^1];
        last.SceneObject.AddComponent<Image>();
        var positions = new List<Vector2>();
        view.OnValueChanged.AddListener(positions.Add);
        ui.Step();
        // A normalized y of 1 is the top and 0 the bottom.
        Assert.Equal(new Vector2(0, 1), view.NormalizedPosition);
        // The last row starts 500 units below the view's top, outside its 400, so its item must
        // not contain even its own centre.
        Assert.False(ui.Canvas.Items.Single(i => i.Graphic.SceneObject == last.SceneObject).Contains(last.CanvasRect.Center));

        // Drag up by 150 canvas units (75 pixels at half scale): the content follows.
        var start = ui.ScreenOf(Vector2.Zero);
        ui.Hover(start);
        ui.Hold(start);
        for (int i = 1; i <= 5; i++)
            ui.Hold(start + new Vector2(0, 15 * i));
        Assert.Equal(150, content.AnchoredPosition.Y, 0.01f);
        Assert.Equal(1 - 150f / 600, view.NormalizedPosition.Y, 0.001f);

        // Far beyond the end it stops with the last row at the bottom of the view.
        for (int i = 1; i <= 10; i++)
            ui.Hold(start + new Vector2(0, 75 + 60 * i));
        ui.Hover(start + new Vector2(0, 675));
        Assert.Equal(600, content.AnchoredPosition.Y, 0.01f);
        Assert.Equal(0, view.NormalizedPosition.Y, 0.001f);
        Assert.True(ui.Canvas.Items.Single(i => i.Graphic.SceneObject == last.SceneObject).Contains(last.CanvasRect.Center));
        Assert.NotEmpty(positions);
        Assert.Equal(0, positions[^1].Y, 0.001f);
    }
}
