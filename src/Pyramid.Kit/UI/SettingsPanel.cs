using System.Globalization;
using Pyramid.Engine.Core;
using Pyramid.Engine.Localization;
using Pyramid.Engine.Platform;
using Pyramid.Engine.UI;

namespace Pyramid.Kit.UI;

/// <summary>
/// The settings screen: master, music and effects volume, fullscreen, mouse sensitivity, invert look,
/// on-screen controls, render scale and language, each stored in the preferences as soon as it changes, and the ad
/// consent ("AdConsent", kept by the ad service; the row is optional). Rows are child objects by name:
/// slider rows hold "Minus", "Bar" (a scroll bar), "Plus" and "Value"; toggle rows a "Toggle" button;
/// the language and render scale rows "Prev", "Value" and "Next"; and a "Back" button closes the panel.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    [Localized]
    private const string OnLabel = "On";
    [Localized]
    private const string OffLabel = "Off";

    private const int VolumeStep = 10;
    private const int SensitivityStep = 10;

    private readonly List<Slider> sliders = [];
    private readonly List<Toggle> toggles = [];
    private Text? languageValue;
    private Text? scaleValue;
    private KitSettings? settings;
    private bool syncing;

    /// <summary>Raised by the Back button; without a listener the panel just hides.</summary>
    public event Action? Closed;

    private sealed class Slider
    {
        public required ScrollBar Bar;
        public required Text Value;
        public required int Min;
        public required int Max;
        public required Func<int> Get;
        public required Action<int> Set;
        public required string Unit;
        public int Shown = int.MinValue;
    }

    private sealed class Toggle
    {
        public required Text Label;
        public required Func<bool> Get;
        public int Shown = -1;
    }

    protected override void Awake()
    {
        settings = KitSettings.For(World);
        var s = settings;
        AddSlider("MasterVolume", 0, 100, VolumeStep, "%", () => s.MasterVolume, v => s.MasterVolume = v);
        AddSlider("MusicVolume", 0, 100, VolumeStep, "%", () => s.MusicVolume, v => s.MusicVolume = v);
        AddSlider("EffectsVolume", 0, 100, VolumeStep, "%", () => s.EffectsVolume, v => s.EffectsVolume = v);
        AddSlider("MouseSensitivity", KitSettings.MinSensitivity, KitSettings.MaxSensitivity, SensitivityStep, "%", () => s.MouseSensitivity, v => s.MouseSensitivity = v);
        AddToggle("Fullscreen", () => s.Fullscreen, v => s.Fullscreen = v);
        AddToggle("InvertLook", () => s.InvertLook, v => s.InvertLook = v);
        AddToggle("TouchControls", () => s.TouchControls, v => s.TouchControls = v);
        AddConsentRow();

        var language = PrefabParts.Require(GameObject, "Language");
        languageValue = PrefabParts.Require<Text>(language, "Value");
        PrefabParts.Require<Button>(language, "Prev").Clicked += () => StepLanguage(-1);
        PrefabParts.Require<Button>(language, "Next").Clicked += () => StepLanguage(1);
        // The render scale row is optional, so panels built before it still load.
        if (Transform.Find("RenderScale")?.GameObject is { } scale)
        {
            scaleValue = PrefabParts.Require<Text>(scale, "Value");
            PrefabParts.Require<Button>(scale, "Prev").Clicked += () => StepScale(-1);
            PrefabParts.Require<Button>(scale, "Next").Clicked += () => StepScale(1);
        }

        PrefabParts.Require<Button>(GameObject, "Back").Clicked += Close;
    }

    protected override void OnEnable()
    {
        // Another screen (the window's F11, the splash's language chooser) may have written the store.
        settings?.Reload();
        Refresh();
    }

    /// <summary>Closes the panel, as its Back button does.</summary>
    public void Close()
    {
        if (Closed is null)
        {
            GameObject.SetActive(false);
        }
        else
        {
            Closed();
        }
    }

    private void AddSlider(string row, int min, int max, int step, string unit, Func<int> get, Action<int> set)
    {
        var root = PrefabParts.Require(GameObject, row);
        var slider = new Slider
        {
            Bar = PrefabParts.Require<ScrollBar>(root, "Bar"),
            Value = PrefabParts.Require<Text>(root, "Value"),
            Min = min,
            Max = max,
            Get = get,
            Set = set,
            Unit = unit,
        };
        PrefabParts.Require<Button>(root, "Minus").Clicked += () => Change(slider, get() - step);
        PrefabParts.Require<Button>(root, "Plus").Clicked += () => Change(slider, get() + step);
        slider.Bar.ValueChanged += value =>
        {
            if (!syncing)
            {
                Change(slider, (int)MathF.Round(min + (value * (max - min))));
            }
        };
        sliders.Add(slider);
    }

    private void AddToggle(string row, Func<bool> get, Action<bool> set)
    {
        var button = PrefabParts.Require<Button>(PrefabParts.Require(GameObject, row), "Toggle");
        var toggle = new Toggle
        {
            Label = button.GameObject.GetComponentInChildren<Text>() ?? throw new InvalidOperationException($"'{button.GameObject.Path}' has no label"),
            Get = get,
        };
        button.Clicked += () =>
        {
            set(!get());
            Refresh();
        };
        toggles.Add(toggle);
    }

    // Personalised ads on means consent given; never answered shows as off, which is how it is treated.
    private void AddConsentRow()
    {
        if (Transform.Find("AdConsent") is not { } row)
        {
            return;
        }

        if (World.GetService<IAdConsent>() is not { } ads)
        {
            row.GameObject.SetActive(false);
            return;
        }

        AddToggle("AdConsent", () => ads.ConsentAnswer == true, v => ads.SetConsent(v));
    }

    private void Change(Slider slider, int value)
    {
        slider.Set(Math.Clamp(value, slider.Min, slider.Max));
        Refresh();
    }

    private void StepLanguage(int by)
    {
        var count = KitSettings.Languages.Count;
        settings!.LanguageIndex = (settings.LanguageIndex + by + count) % count;
        Refresh();
    }

    private void StepScale(int by)
    {
        var scales = KitSettings.RenderScales;
        var at = 0;
        for (var i = 0; i < scales.Count; i++)
        {
            if (scales[i] == settings!.RenderScale)
            {
                at = i;
            }
        }

        settings!.RenderScale = scales[(at + by + scales.Count) % scales.Count];
        Refresh();
    }

    // Texts change only when a value does, so an open panel costs nothing per frame.
    private void Refresh()
    {
        if (settings is null)
        {
            return;
        }

        syncing = true;
        foreach (var slider in sliders)
        {
            var value = slider.Get();
            if (value == slider.Shown)
            {
                continue;
            }

            slider.Shown = value;
            slider.Bar.Value = (value - slider.Min) / (float)(slider.Max - slider.Min);
            slider.Value.text = value.ToString(CultureInfo.InvariantCulture) + slider.Unit;
        }

        syncing = false;
        foreach (var toggle in toggles)
        {
            var on = toggle.Get() ? 1 : 0;
            if (on != toggle.Shown)
            {
                toggle.Shown = on;
                toggle.Label.text = on == 1 ? OnLabel : OffLabel;
            }
        }

        if (languageValue is not null)
        {
            languageValue.text = settings.LanguageName;
        }

        if (scaleValue is not null)
        {
            scaleValue.text = KitSettings.ScaleName(settings.RenderScale);
        }
    }
}
