using Pyramid.Engine.Core;
using Pyramid.Engine.Persistence;

namespace Pyramid.Kit;

/// <summary>
/// The player's settings, kept in the preference store and cached here so per-frame code never reads
/// the store. One per world (<see cref="For"/>); the desktop listens to <see cref="Changed"/> to apply
/// volumes and the window mode.
/// </summary>
public sealed class KitSettings
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string FullscreenKey = "Fullscreen";
    public const string MouseSensitivityKey = "MouseSensitivity";
    public const string InvertLookKey = "InvertLook";
    public const string TouchControlsKey = "TouchControls";
    public const string RenderScaleKey = "RenderScale";

    /// <summary>The render scales the settings offer, in percent; 0 is Auto (the window keeps to its frame rate).</summary>
    public static readonly IReadOnlyList<int> RenderScales = [0, 100, 75, 50];

    /// <summary>The language chooser's own keys, so both choosers agree.</summary>
    public const string LanguageIndexKey = "CountryCounter";
    public const string LanguageNameKey = "Country";

    public const int MinSensitivity = 10;
    public const int MaxSensitivity = 300;

    /// <summary>The display names of the fourteen languages, as the language chooser shows and stores them.</summary>
    public static readonly IReadOnlyList<string> Languages =
    [
        "English", "Brasil", "عربى", "Français", "Deutschland", "इंडिया", "Italiano",
        "Indonesia", "日本", "РУССКИЙ", "Español", "Türkiye", "Việt Nam", "Україна",
    ];

    private readonly IPreferences? preferences;
    private int masterVolume;
    private int musicVolume;
    private int effectsVolume;
    private bool fullscreen;
    private int mouseSensitivity;
    private bool invertLook;
    private bool touchControls;
    private int renderScale;
    private int languageIndex;

    public KitSettings(IPreferences? preferences)
    {
        this.preferences = preferences;
        Reload();
    }

    /// <summary>Raised with the key of a setting that changed.</summary>
    public event Action<string>? Changed;

    /// <summary>The settings of a world, made on first use from its preference store.</summary>
    public static KitSettings For(World world)
    {
        var settings = world.GetService<KitSettings>();
        if (settings is null)
        {
            settings = new KitSettings(world.GetService<IPreferences>());
            world.AddService(settings);
        }

        return settings;
    }

    /// <summary>0 to 100.</summary>
    public int MasterVolume
    {
        get => masterVolume;
        set => SetInt(MasterVolumeKey, ref masterVolume, Math.Clamp(value, 0, 100));
    }

    public int MusicVolume
    {
        get => musicVolume;
        set => SetInt(MusicVolumeKey, ref musicVolume, Math.Clamp(value, 0, 100));
    }

    public int EffectsVolume
    {
        get => effectsVolume;
        set => SetInt(EffectsVolumeKey, ref effectsVolume, Math.Clamp(value, 0, 100));
    }

    public bool Fullscreen
    {
        get => fullscreen;
        set => SetBool(FullscreenKey, ref fullscreen, value);
    }

    /// <summary>Look speed in percent of the default, <see cref="MinSensitivity"/> to <see cref="MaxSensitivity"/>.</summary>
    public int MouseSensitivity
    {
        get => mouseSensitivity;
        set => SetInt(MouseSensitivityKey, ref mouseSensitivity, Math.Clamp(value, MinSensitivity, MaxSensitivity));
    }

    public bool InvertLook
    {
        get => invertLook;
        set => SetBool(InvertLookKey, ref invertLook, value);
    }

    /// <summary>Shows the on-screen stick and buttons ("CF2-Rig").</summary>
    public bool TouchControls
    {
        get => touchControls;
        set => SetBool(TouchControlsKey, ref touchControls, value);
    }

    /// <summary>The 3D picture's internal scale: 0 (Auto) or a percentage of <see cref="RenderScales"/>.</summary>
    public int RenderScale
    {
        get => renderScale;
        set => SetInt(RenderScaleKey, ref renderScale, ValidScale(value));
    }

    /// <summary>The setting's text as the settings screen shows it.</summary>
    public static string ScaleName(int scale) => scale == 0 ? "Auto" : $"{scale} %";

    private static int ValidScale(int value)
    {
        foreach (var scale in RenderScales)
        {
            if (scale == value)
            {
                return value;
            }
        }

        return 0;
    }

    /// <summary>Index into <see cref="Languages"/>.</summary>
    public int LanguageIndex
    {
        get => languageIndex;
        set
        {
            var index = Math.Clamp(value, 0, Languages.Count - 1);
            if (index == languageIndex && preferences?.HasKey(LanguageIndexKey) == true)
            {
                return;
            }

            languageIndex = index;
            preferences?.SetInt(LanguageIndexKey, index);
            preferences?.SetString(LanguageNameKey, Languages[index]);
            Changed?.Invoke(LanguageIndexKey);
        }
    }

    public string LanguageName => Languages[languageIndex];

    /// <summary>Reads every setting again (another screen may have written the store).</summary>
    public void Reload()
    {
        masterVolume = Math.Clamp(ReadInt(MasterVolumeKey, 100), 0, 100);
        musicVolume = Math.Clamp(ReadInt(MusicVolumeKey, 80), 0, 100);
        effectsVolume = Math.Clamp(ReadInt(EffectsVolumeKey, 100), 0, 100);
        fullscreen = ReadInt(FullscreenKey, 0) != 0;
        mouseSensitivity = Math.Clamp(ReadInt(MouseSensitivityKey, 100), MinSensitivity, MaxSensitivity);
        invertLook = ReadInt(InvertLookKey, 0) != 0;
        touchControls = ReadInt(TouchControlsKey, 0) != 0;
        renderScale = ValidScale(ReadInt(RenderScaleKey, 0));
        languageIndex = Math.Clamp(ReadInt(LanguageIndexKey, 0), 0, Languages.Count - 1);
    }

    private int ReadInt(string key, int fallback) =>
        preferences is not null && preferences.HasKey(key) ? preferences.GetInt(key, fallback) : fallback;

    private void SetInt(string key, ref int field, int value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        preferences?.SetInt(key, value);
        Changed?.Invoke(key);
    }

    private void SetBool(string key, ref bool field, bool value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        preferences?.SetInt(key, value ? 1 : 0);
        Changed?.Invoke(key);
    }
}
