namespace Pelloro;

/// <summary>The sounds a lost ball can play, by index of the settings' chooser.</summary>
public enum FailSound
{
    None = 0,
    Short = 1,
    Double = 2,
    Buzzer = 3,
}
