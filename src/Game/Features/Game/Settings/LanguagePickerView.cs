using Tintvale.Engine.Localizations;
using Tintvale.Game.Views;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Settings;

/// <summary>
/// The settings row that shows the chosen language and the panel that lists every language the game ships, each in
/// its own name. Picking one stores it and switches every text on screen at once.
/// </summary>
public sealed class LanguagePickerView : View
{
    private LocalizationSystem? _subscribed;

    /// <summary>Designer-set: the row that opens the list.</summary>
    public ButtonView? Row { get; set; }

    /// <summary>Designer-set: the chosen language's own name, in the row.</summary>
    public Text? CurrentName { get; set; }

    /// <summary>Designer-set: the list, shown over the settings while open.</summary>
    public SceneObject? Panel { get; set; }

    public ButtonView? CloseButton { get; set; }

    /// <summary>Designer-set: one button per language, with the language it picks.</summary>
    public IReadOnlyList<(ButtonView Button, SystemLanguage Language, Image Face)> Choices { get; set; } = [];

    public Sprite? ChosenSprite { get; set; }

    public Sprite? IdleSprite { get; set; }

    public bool IsOpen => Panel != null && Panel.ActiveSelf;

    protected override void Awake()
    {
        base.Awake();
        _subscribed = LocalizationSystem.Instance;
        _subscribed.OnLocalizationChanged += ShowChosen;
        if (Row != null)
        {
            Row.OnClickListener = _ => Open();
        }
        if (CloseButton != null)
        {
            CloseButton.OnClickListener = _ => Close();
        }
        foreach (var (button, language, _) in Choices)
        {
            button.OnClickListener = _ => Pick(language);
        }
        Panel?.SetActive(false);
        ShowChosen();
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.OnLocalizationChanged -= ShowChosen;
            _subscribed = null;
        }
        base.OnDestroy();
    }

    public void Open()
    {
        ShowChosen();
        Panel?.SetActive(true);
    }

    public void Close() => Panel?.SetActive(false);

    /// <summary>Stores the language and makes it the active one; every live text follows.</summary>
    public void Pick(SystemLanguage language)
    {
        LocalizationSystem.Instance.SetLanguage(language);
        Close();
    }

    private void ShowChosen()
    {
        var active = LocalizationSystem.Instance.ActiveLocalization;
        if (CurrentName != null)
        {
            CurrentName.Content = active.HumanLanguage;
        }
        foreach (var (_, language, face) in Choices)
        {
            if (face != null)
            {
                face.Sprite = language == active.Language ? ChosenSprite : IdleSprite;
            }
        }
    }
}
