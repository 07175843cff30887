using Pelloro.Engine;
using System.Numerics;
using System.Text;
using Pelloro.Engine.Gui;
using Pelloro.Engine.Rendering;
using Pelloro.Engine.UI;
using Raylib_cs;

namespace Pelloro.Desktop;

/// <summary>
/// Samples raylib's mouse and keyboard once at the start of each frame and hands the frame's state to the
/// interface and the GUI. The mouse is the primary pointer; a pointer on a GUI window does not reach the interface.
/// </summary>
internal sealed class RaylibInput : IHostService
{
    private static readonly (KeyboardKey Key, GuiKey GuiKey)[] EditingKeys =
    [
        (KeyboardKey.Backspace, GuiKey.Backspace), (KeyboardKey.Delete, GuiKey.Delete), (KeyboardKey.Enter, GuiKey.Enter),
        (KeyboardKey.Tab, GuiKey.Tab), (KeyboardKey.Left, GuiKey.LeftArrow), (KeyboardKey.Right, GuiKey.RightArrow),
        (KeyboardKey.Up, GuiKey.UpArrow), (KeyboardKey.Down, GuiKey.DownArrow), (KeyboardKey.Home, GuiKey.Home),
        (KeyboardKey.End, GuiKey.End), (KeyboardKey.Escape, GuiKey.Escape),
    ];

    private readonly Func<bool> _pointerOnGui;

    public RaylibInput(Func<bool> pointerOnGui) => _pointerOnGui = pointerOnGui;

    public UiInput Ui { get; private set; } = UiInput.None;

    public GuiInput Gui { get; private set; } = GuiInput.None;

    public void OnInput()
    {
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        var typed = new StringBuilder();
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(c));
        var keys = EditingKeys.Where(k => Raylib.IsKeyDown(k.Key)).Select(k => k.GuiKey).ToArray();
        Gui = new GuiInput(mouse, held, Raylib.GetMouseWheelMove(), typed.ToString(), keys);
        Ui = _pointerOnGui()
            ? UiInput.None
            : new UiInput(new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y), held, typed.ToString(),
                Raylib.IsKeyPressed(KeyboardKey.Backspace), Raylib.IsKeyPressed(KeyboardKey.Enter));
    }
}
