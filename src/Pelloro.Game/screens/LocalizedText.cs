namespace Pelloro;

/// <summary>Gives a static label its text in the device language once, when the scene starts.</summary>
public class LocalizedText : Behaviour
{
    public string key = "";
    public string defaultEnglish = "";

    protected override void OnStart()
    {
        if (GetComponent<Text>() is { } text)
            text.Value = LocalizationManager.GetLocalizedValue(key, defaultEnglish);
    }
}
