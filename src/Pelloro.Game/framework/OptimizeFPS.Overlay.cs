using System.Numerics;

namespace Pelloro;

// The testers' overlay: the smoothed frame rate and the quality level in the corner of the screen.
public sealed partial class OptimizeFPS
{
    public void StartShowFPS() => debugText = CreateText(null, "fps", 0.003f, 0.12f, "FPS", 11, Color.White, 260, 30);

    public void ToggleShowFPS()
    {
        bool on = Preferences.GetInt("show_fps", 0) == 0;
        Preferences.SetInt("show_fps", on ? 1 : 0);
        Log.Info("showFPS:" + (on ? "True" : "False"));
        if (on)
        {
            StartShowFPS();
        }
        else if (debugText is not null)
        {
            SceneObject.Destroy(debugText.SceneObject);
            debugText = null;
        }
    }

    /// <summary>
    /// A text anchored at (x, y) of the screen. It hangs under this object whatever <paramref name="canvas_transform"/>
    /// says, so the overlay goes wherever the optimiser goes.
    /// </summary>
    public Text CreateText(Transform? canvas_transform, string name, float x, float y, string text_to_print, int font_size, Color text_color, float w, float h)
    {
        var holder = new SceneObject("Text2");
        holder.Transform.SetParent(Transform, keepWorld: false);
        RectTransform rect = RectTransform.Of(holder);
        rect.SizeDelta = new Vector2(w, h);
        holder.Transform.LocalPosition = Vector3.Zero;
        holder.Transform.LocalRotation = Quaternion.Identity;
        holder.Transform.LocalScale = Vector3.One;
        rect.AnchorMin = new Vector2(x, y);
        rect.AnchorMax = new Vector2(x, y);
        rect.AnchoredPosition = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        Text text = holder.AddComponent<Text>();
        text.Value = text_to_print;
        text.FontSize = font_size;
        text.Alignment = TextAnchor.UpperRight;
        text.Color = text_color;
        holder.Name = name;
        holder.Layer = Layers.NameToLayer("UI");
        return text;
    }

    public void AddToMiniLog(string msg)
    {
        if (!miniLogVisible)
            return;
        miniLog.Add(msg);
        if (miniLog.Count > MiniLogLines)
            miniLog.RemoveAt(0);
        if (miniLogText is not null)
            miniLogText.Value = string.Join("\n", miniLog);
    }
}
