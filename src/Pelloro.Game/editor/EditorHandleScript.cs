using System.Numerics;

namespace Pelloro;

/// <summary>The drag handle of one ball, basket or obstacle while the editor edits; here only its binding.</summary>
public class EditorHandleScript : Behaviour
{
    public Behaviour? script;
    public EditorHandleType type;
    public Vector4 size;
    public bool selected;

    public void Init(Behaviour script, EditorHandleType type, Vector4 size)
    {
        this.script = script;
        this.type = type;
        this.size = size;
        if (LevelEditor.instance?.handles is { } handles)
            Transform.SetParent(handles.Transform);
        selected = false;
    }

    public void Select() => selected = true;
}
