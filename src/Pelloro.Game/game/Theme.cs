namespace Pelloro;

/// <summary>The look of a stage: background picture and gradient, frame, light and cut colours.</summary>
public class Theme
{
    public string title = "";
    public int index;
    public Color bgColor = Color.White;
    public Color backgroundColor1 = new(177 / 255f, 221 / 255f, 254 / 255f);
    public Color backgroundColor2 = new(177 / 255f, 221 / 255f, 254 / 255f);
    public Color cutColor = Color.White;
    public Color lightColor = new(254 / 255f, 251 / 255f, 226 / 255f);
    public string path = "";
    public string illPath = "";
    public Color frameColor = new(116 / 255f, 82 / 255f, 49 / 255f);

    public override string ToString() => $"[theme: index={index}, illPath={illPath}, title={title}]";
}
