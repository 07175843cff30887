/*
 * Shadow setting held by Light.Shadows; a new light starts at None, also the zero value.
 */
namespace Pelloro.Engine.Rendering;

public enum LightShadows
{
    None,
    Hard,
    Soft,
}
