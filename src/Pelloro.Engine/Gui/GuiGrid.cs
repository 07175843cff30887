using System.Numerics;

namespace Pelloro.Engine.Gui;

/// <summary>Rows of equally wide buttons of which one shows as selected: selection grids and toolbars.</summary>
internal static class GuiGrid
{
    private const float Gap = 2;

    /// <summary>Draws the grid with its top-left corner at local <paramref name="origin"/>; returns the picked index.</summary>
    public static int Draw(GuiScope scope, Vector2 origin, Vector2 size, int selected, IReadOnlyList<string> texts, int columns)
    {
        if (texts.Count == 0)
            return selected;
        columns = Math.Clamp(columns, 1, texts.Count);
        int rows = (texts.Count + columns - 1) / columns;
        float gap = Gap * scope.Scale;
        var cell = new Vector2((size.X - gap * (columns - 1)) / columns, (size.Y - gap * (rows - 1)) / rows);
        int result = selected;
        for (int i = 0; i < texts.Count; i++)
        {
            ImGuiNET.ImGui.SetCursorPos(origin + new Vector2(i % columns, i / columns) * (cell + new Vector2(gap)));
            if (Gui.PressButton(scope.Label(texts[i]), cell, i == selected))
                result = i;
        }
        return result;
    }
}
