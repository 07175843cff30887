/*
 * Selects which handler method HandlerDispatch calls for a contact or trigger.
 */
namespace Pelloro.Engine.Physics;

internal enum ContactEvent
{
    Enter,
    Stay,
    Exit,
}
