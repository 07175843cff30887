namespace Pelloro.Engine.Gui;

/// <summary>Something that draws immediate-mode GUI: called once per GUI pass while it is registered (and, for a component, active and enabled).</summary>
public interface IGuiHandler
{
    void OnGui();
}
