/*
 * Pins the physics rate, so that changing it fails here.
 */
namespace Pelloro.Engine.Tests;

public class EngineInfoTests
{
    [Fact]
    public void PhysicsRunsSixtyStepsPerSecond() => Assert.Equal(60, EngineInfo.PhysicsStepsPerSecond);
}
