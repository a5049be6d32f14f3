using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Engine.Localizations;

/// <summary>
/// Keeps a text widget in step with the chosen language. Placed beside the widget; the designer fields are set through
/// <c>AddComponent(configure)</c>, before the component is created. A text set as custom text stays until a
/// <see cref="SetLocalizedText(StringId)"/>.
/// </summary>
public sealed class LocalizedText : Component
{
    private bool _customText;
    private LocalizationSystem? _localizationManager;
    private object?[] _arguments = [];
    private long? _number;

    public enum TextMode
    {
        Default = 0,
        UpperCase = 1,
        LowerCase = 2,
    }

    /// <summary>The designer's string id.</summary>
    public StringId TextId { get; set; }

    /// <summary>The widget; when left empty, the <see cref="Text"/> on the same object.</summary>
    public Text? Target { get; set; }

    public TextMode Mode { get; set; }

    public string Prefix { get; set; } = "";

    public string Postfix { get; set; } = "";

    public Color Color
    {
        get => Target is { } target ? target.Color : default;
        set
        {
            if (Target is { } target)
            {
                target.Color = value;
            }
        }
    }

    protected override void Awake()
    {
        Target ??= GetComponent<Text>();
        _localizationManager = LocalizationSystem.Instance;
        _localizationManager.OnLocalizationChanged += InvalidateText;
        InvalidateText();
    }

    protected override void OnDestroy()
    {
        if (_localizationManager is not null)
        {
            _localizationManager.OnLocalizationChanged -= InvalidateText;
            _localizationManager = null;
        }
    }

    public void InvalidateText()
    {
        if (Target == null || _customText)
        {
            return;
        }
        var system = _localizationManager ?? LocalizationSystem.Instance;
        if (_number is { } number)
        {
            Target.Content = GetFormattedText(LocalizationsExtentions.ToReadableNumber(number, system.ActiveLocalization));
            return;
        }
        // Untranslated texts show in the default language; a text no table has leaves the widget as it is.
        var text = system.TryText(TextId);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        Target.Content = GetFormattedText(_arguments.Length == 0 ? text : system.Format(TextId, _arguments));
    }

    public string GetFormattedText(string input)
    {
        var text = Prefix + input + Postfix;
        return Mode switch
        {
            TextMode.UpperCase => ActiveLocalization().ToUpper(text),
            TextMode.LowerCase => ActiveLocalization().ToLower(text),
            _ => text,
        };
    }

    public void SetLocalizedText(StringId id)
    {
        TextId = id;
        _arguments = [];
        _number = null;
        _customText = false;
        InvalidateText();
    }

    /// <summary>Shows <paramref name="id"/> with its placeholders filled from <paramref name="args"/>
    /// (<see cref="LocalizationSystem.Format"/>), again after every change of language.</summary>
    public void SetLocalizedText(StringId id, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        TextId = id;
        _arguments = args;
        _number = null;
        _customText = false;
        InvalidateText();
    }

    /// <summary>Shows <paramref name="value"/> grouped as the chosen language writes numbers, with prefix and postfix.</summary>
    public void SetNumber(long value)
    {
        _number = value;
        _customText = false;
        InvalidateText();
    }

    /// <summary>Shows <paramref name="text"/> as it stands (no prefix, postfix or case change) until the next id is set.</summary>
    public void SetLocalizedText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _customText = true;
        if (Target != null)
        {
            Target.Content = text;
        }
    }

    private Localization ActiveLocalization() =>
        (_localizationManager ?? LocalizationSystem.Instance).ActiveLocalization;
}
