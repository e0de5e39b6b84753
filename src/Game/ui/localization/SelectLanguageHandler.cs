using Engine.Scene;
using Engine.UI;

namespace RaptorRails.UI.Localization;

/// <summary>
/// The language dropdown: one option a language, each in its own words (the table's "LanguageName"
/// row), showing the chosen language; choosing an option chooses that language.
/// </summary>
public sealed class SelectLanguageHandler : Behaviour
{
    public const string NameKey = "LanguageName";

    public Dropdown? dropDownListMultiLanguage;

    protected override void Awake()
    {
        dropDownListMultiLanguage ??= GetComponent<Dropdown>();
        if (dropDownListMultiLanguage == null)
        {
            return;
        }

        TextReader.EnsureLoaded();
        dropDownListMultiLanguage.ClearOptions();
        var captions = new List<string>(TextReader.numberOfLanguages);
        foreach (Language l in TextReader.allLanguages)
        {
            string own = l.ValueOfKey(NameKey);
            captions.Add(own.Length > 0 ? own : l.name);
        }

        dropDownListMultiLanguage.AddOptions(captions);
        dropDownListMultiLanguage.SetValueWithoutNotify(LanguageHandler.currentLanguageIndex);
        dropDownListMultiLanguage.OnValueChanged.AddListener(_ => SelectLanguage());
    }

    /// <summary>Chooses the language of the dropdown's current option.</summary>
    public void SelectLanguage()
    {
        if (dropDownListMultiLanguage == null)
        {
            return;
        }

        int i = dropDownListMultiLanguage.Value;
        if ((uint)i < (uint)TextReader.numberOfLanguages)
        {
            LanguageHandler.Choose(TextReader.allLanguages[i].name);
        }
    }
}
