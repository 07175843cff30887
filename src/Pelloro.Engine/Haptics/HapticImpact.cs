/*
 * Grades an impact's strength, which Haptics.Impact only records and never interprets.
 */
namespace Pelloro.Engine.Haptics;

public enum HapticImpact
{
    Light,
    Medium,
    Heavy,
}
