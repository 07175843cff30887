/*
 * Says whether a collider pair began, kept or ended its touch.
 */
namespace Pelloro.Engine.Physics.Internal;

internal enum ContactEvent
{
    Enter,
    Stay,
    Exit,
}
