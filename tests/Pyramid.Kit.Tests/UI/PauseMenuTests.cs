/*
 * Drives the pause menu in a headless world and checks what pausing does to time, input, the
 * prompt and the mouse pointer. Most of the tests load the bare room, open the menu with the pause
 * key, press its buttons directly and then read the clock, the object tree or the stored
 * preferences. Scene text added to the room, or a service added to the world, decides which
 * optional buttons appear. The pause key toggles, so each press has to be read against the state
 * the previous one left.
 */
using System.Numerics;
using Pyramid.Engine.Input;
using Pyramid.Engine.Platform;
using Pyramid.Engine.UI;
using Pyramid.Kit.Tests.Fixtures;

namespace Pyramid.Kit.Tests.UI;

public sealed class PauseMenuTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test, so each has its own world, scene folder and
    /// preferences.
    /// </summary>
    private readonly KitTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Takes a path below the pause canvas. A missing object or component throws with the path in
    /// the message, so a renamed button fails here and not as a null later.
    /// </summary>
    private Button Button(string path) => host.Get<Button>("KitHUD/PauseCanvas/" + path);

    [Fact]
    public void The_pause_key_stops_time_and_input_resume_gives_them_back()
    {
        host.Load(KitTestHost.Room);
        host.Step();
        host.Press(InputAction.Pause);
        Assert.True(host.Pause.Paused);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        Assert.True(host.Get("KitHUD/PauseCanvas").ActiveSelf);

        // Walking and jumping go through the normal input, and the positions are compared exactly,
        // so even a slight drift during the pause fails the test.
        var before = host.Player.Transform.Position;
        host.Walk(Vector2.UnitY, 1f);
        host.Press(InputAction.Jump);
        host.Step(30);
        Assert.Equal(before, host.Player.Transform.Position);

        Assert.True(Button("Menu/Resume").Press());
        Assert.False(host.Pause.Paused);
        Assert.Equal(1f, host.World.Clock.TimeScale);
        Assert.False(host.Input.Blocked);
        // The same stick direction that did nothing during the pause must now carry the player
        // more than one unit along +z in half a second, which shows that both time and input are
        // back.
        host.Walk(Vector2.UnitY, 0.5f);
        Assert.True(host.Player.Transform.Position.Z > 1f);

        // The pause key closes it too.
        host.Press(InputAction.Pause);
        host.Press(InputAction.Pause);
        Assert.False(host.Pause.Paused);
    }

    [Fact]
    public void Return_to_splash_and_more_games_run_what_the_scene_binds_and_hide_where_nothing_is()
    {
        host.Load(KitTestHost.Room);
        host.Press(InputAction.Pause);
        // The bare room binds nothing to these two buttons, so the opened menu must not offer
        // them.
        Assert.False(host.Get("KitHUD/PauseCanvas/Menu/ReturnToSplash").ActiveSelf);
        Assert.False(host.Get("KitHUD/PauseCanvas/Menu/MoreGames").ActiveSelf);
        host.Press(InputAction.Pause);

        // The empty first line matters: the room text ends without a line break, and this one
        // keeps its last object apart from the next. The nested objects repeat the prefab's names
        // to give its existing buttons an onClick, bound to a recorder that notes the argument of
        // each call.
        host.Load(KitTestHost.Room + """

            object Level { CallRecorder { } }
            object KitHUD : KitHUD {
                object PauseCanvas {
                    object Menu {
                        object ReturnToSplash { Button { onClick: [Level CallRecorder.Record Return] } }
                        object MoreGames { Button { onClick: [Level CallRecorder.Record MoreGames] } }
                    }
                }
            }
            """);
        host.Press(InputAction.Pause);
        Assert.True(host.Get("KitHUD/PauseCanvas/Menu/ReturnToSplash").ActiveSelf);
        Assert.True(Button("Menu/MoreGames").Press());
        // More Games leaves the menu open while Return ends the pause, so Return has to be pressed
        // last.
        Assert.True(host.Pause.Paused);
        Assert.True(Button("Menu/ReturnToSplash").Press());
        Assert.Equal(["MoreGames", "Return"], host.Get<CallRecorder>("Level").Calls);
        Assert.False(host.Pause.Paused);
        Assert.Equal(1f, host.World.Clock.TimeScale);

        // A kept menu whose bound object went with its level hides the button again.
        host.World.Destroy(host.Get("Level"));
        host.Step();
        // Return has already closed the menu, so this press opens it again, and the buttons are
        // judged with their target gone.
        host.Press(InputAction.Pause);
        Assert.False(host.Get("KitHUD/PauseCanvas/Menu/MoreGames").ActiveSelf);
        Assert.True(host.Get("KitHUD/PauseCanvas/Menu/Settings").ActiveSelf);
    }

    [Fact]
    public void Settings_are_stored_in_the_preferences_as_they_change()
    {
        host.Load(KitTestHost.Room);
        host.Press(InputAction.Pause);
        Assert.True(Button("Menu/Settings").Press());
        Assert.True(host.Get("KitHUD/PauseCanvas/SettingsPanel").ActiveSelf);
        Assert.Equal("100%", host.Get<Text>("KitHUD/PauseCanvas/SettingsPanel/MasterVolume/Value").text);

        // One press is one step: the volume goes from 100 to 90, the two toggles from off to on,
        // and the language to index 1.
        Button("SettingsPanel/MasterVolume/Minus").Press();
        Button("SettingsPanel/InvertLook/Toggle").Press();
        Button("SettingsPanel/TouchControls/Toggle").Press();
        Button("SettingsPanel/Language/Next").Press();
        Assert.Equal("Auto", host.Get<Text>("KitHUD/PauseCanvas/SettingsPanel/RenderScale/Value").text);
        // Two steps back from Auto reach 75, passing one other value on the way. The two steps
        // forward further down return to Auto, which is stored as 0.
        Button("SettingsPanel/RenderScale/Prev").Press();
        Button("SettingsPanel/RenderScale/Prev").Press();
        host.Get<ScrollBar>("KitHUD/PauseCanvas/SettingsPanel/MouseSensitivity/Bar").Value = 1f;

        // No frame has run since the first settings press, so the values must have been stored,
        // and the labels redrawn, by the presses themselves.
        var prefs = host.Preferences;
        Assert.Equal(90, prefs.GetInt(KitSettings.MasterVolumeKey));
        Assert.Equal(1, prefs.GetInt(KitSettings.InvertLookKey));
        Assert.Equal(1, prefs.GetInt(KitSettings.TouchControlsKey));
        Assert.Equal(1, prefs.GetInt(KitSettings.LanguageIndexKey));
        Assert.Equal("Brasil", prefs.GetString(KitSettings.LanguageNameKey));
        Assert.Equal(KitSettings.MaxSensitivity, prefs.GetInt(KitSettings.MouseSensitivityKey));
        Assert.Equal("90%", host.Get<Text>("KitHUD/PauseCanvas/SettingsPanel/MasterVolume/Value").text);
        Assert.Equal("On", host.Get<Text>("KitHUD/PauseCanvas/SettingsPanel/InvertLook/Toggle/Label").text);
        Assert.Equal("Brasil", host.Get<Text>("KitHUD/PauseCanvas/SettingsPanel/Language/Value").text);
        Assert.Equal(75, prefs.GetInt(KitSettings.RenderScaleKey));
        Assert.Equal("75 %", host.Get<Text>("KitHUD/PauseCanvas/SettingsPanel/RenderScale/Value").text);
        Button("SettingsPanel/RenderScale/Next").Press();
        Button("SettingsPanel/RenderScale/Next").Press();
        Assert.Equal("Auto", host.Get<Text>("KitHUD/PauseCanvas/SettingsPanel/RenderScale/Value").text);
        Assert.Equal(0, prefs.GetInt(KitSettings.RenderScaleKey));

        // Back returns to the menu; cancel then leaves the pause.
        Button("SettingsPanel/Back").Press();
        Assert.True(host.Get("KitHUD/PauseCanvas/Menu").ActiveSelf);
        host.Press(InputAction.Cancel);
        Assert.False(host.Pause.Paused);
    }

    [Fact]
    public void The_prompt_hides_while_paused_and_a_destroyed_menu_never_leaves_time_stopped()
    {
        // The trigger box is two units wide around z = 1, so it reaches back to the player at the
        // origin. The two frames give the physics time to report the overlap. The lever names no
        // prompt of its own, hence the plain "Use".
        host.Load(KitTestHost.Room + "\nobject Lever { position: 0 0 1; InteractionTrigger { }; BoxCollider { isTrigger: true; size: 2 2 2 } }");
        host.Step(2);
        Assert.Equal("E  Use", host.Hud.ShownPrompt);
        host.Press(InputAction.Pause);
        Assert.Equal("", host.Hud.ShownPrompt);

        // The controller's object is destroyed while the pause is on and nobody presses Resume, so
        // its removal alone has to restore the time scale and unblock the input.
        host.World.Destroy(host.Controller.GameObject);
        host.Step();
        Assert.Equal(1f, host.World.Clock.TimeScale);
        Assert.False(host.Input.Blocked);
    }

    [Fact]
    public void The_controls_page_opens_from_the_menu_and_cancel_steps_back_out_of_it()
    {
        host.Load(KitTestHost.Room);
        host.Press(InputAction.Pause);
        Assert.True(Button("Menu/Controls").Press());
        Assert.True(host.Pause.ControlsOpen);
        Assert.False(host.Get("KitHUD/PauseCanvas/Menu").ActiveSelf);
        Assert.Equal("Space", host.Get<Text>("KitHUD/PauseCanvas/ControlsPanel/Sheet/Keyboard/Jump/Space/Label").text);
        Assert.Equal("Start", host.Get<Text>("KitHUD/PauseCanvas/ControlsPanel/Sheet/Gamepad/Pausemenu/Start/Label").text);

        // Cancel goes back one level at a time: the first press closes the controls page but keeps
        // the pause, and the second ends it.
        host.Press(InputAction.Cancel);
        Assert.False(host.Pause.ControlsOpen);
        Assert.True(host.Pause.Paused);
        Assert.True(host.Get("KitHUD/PauseCanvas/Menu").ActiveSelf);
        host.Press(InputAction.Cancel);
        Assert.False(host.Pause.Paused);
    }

    [Fact]
    public void Quit_to_desktop_ends_the_program_where_something_can_and_the_pause_frees_the_mouse()
    {
        host.Load(KitTestHost.Room);
        host.Press(InputAction.Pause);
        // No exit service is registered yet, so there is nothing Quit could call and the button
        // stays hidden.
        Assert.False(host.Get("KitHUD/PauseCanvas/Menu/QuitToDesktop").ActiveSelf);
        Assert.True(host.Input.PointerWanted);
        host.Press(InputAction.Pause);
        Assert.False(host.Input.PointerWanted);

        var exit = new RecordingExit();
        // The service is added between two pauses, without reloading the scene. The next opening
        // must notice it, so the choice cannot be made once at load.
        host.World.AddService<IApplicationExit>(exit);
        host.Press(InputAction.Pause);
        Assert.True(host.Get("KitHUD/PauseCanvas/Menu/QuitToDesktop").ActiveSelf);

        // Without the level's two buttons the rest close up under Settings.
        var settings = host.Get<UIRect>("KitHUD/PauseCanvas/Menu/Settings");
        var quit = host.Get<UIRect>("KitHUD/PauseCanvas/Menu/QuitToDesktop");
        var controls = host.Get<UIRect>("KitHUD/PauseCanvas/Menu/Controls");
        // Equal differences mean equal spacing. With Controls at -100 and Settings at -160, Quit
        // has to sit at -220; a gap left by the two hidden buttons would push it further down.
        Assert.Equal(settings.offsetMin.Y - controls.offsetMin.Y, quit.offsetMin.Y - settings.offsetMin.Y);
        Assert.True(Button("Menu/QuitToDesktop").Press());
        Assert.Equal(1, exit.Calls);
    }

    /// <summary>
    /// Counts the requests instead of ending the process, which would take the test run down with
    /// it.
    /// </summary>
    private sealed class RecordingExit : IApplicationExit
    {
        public int Calls { get; private set; }

        public void Quit() => Calls++;
    }
}
