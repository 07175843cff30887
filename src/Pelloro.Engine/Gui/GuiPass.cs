using System.Numerics;

namespace Pelloro.Engine.Gui;

/// <summary>
/// The GUI pass of a frame: calls every registered handler, in the order they were registered, between the
/// start and the end of one ImGui frame; each starts with the identity transform and a white background
/// colour. A handler that throws is logged and the pass goes on with the next.
/// </summary>
public sealed class GuiPass : IDisposable
{
    private readonly List<IGuiHandler> _handlers = new();
    private readonly List<IGuiHandler> _running = new();

    public GuiPass() => Context = new GuiContext();

    public GuiContext Context { get; }

    public void Register(IGuiHandler handler)
    {
        if (!_handlers.Contains(handler))
            _handlers.Add(handler);
    }

    public void Unregister(IGuiHandler handler) => _handlers.Remove(handler);

    public void Run(Vector2 screenSize, float frameSeconds, GuiInput input)
    {
        Context.BeginPass(screenSize, frameSeconds, input);
        try
        {
            // Handlers may register and unregister others while the pass runs: it calls those there when it began.
            _running.AddRange(_handlers);
            foreach (var handler in _running)
            {
                if (handler is Component component && !component.IsActiveAndEnabled)
                    continue;
                int depth = Context.ScopeDepth;
                Context.ResetTransform();
                try
                {
                    handler.OnGui();
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                }
                Context.CloseScopesAbove(depth);
            }
        }
        finally
        {
            _running.Clear();
            Context.EndPass();
        }
    }

    public void Dispose() => Context.Dispose();
}
