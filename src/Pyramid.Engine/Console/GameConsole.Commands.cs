/*
 * Fills the console's command table with the commands that drive and inspect a world: loading
 * scenes, running frames, calling operations, faking trigger contacts, editing fields and stored
 * progress, and moving menu focus. Each command is a lambda that gets its words and a
 * ConsoleOutput, writes its results as key and value pairs, and throws a ConsoleException when it
 * cannot run. The helpers after the table find the progress store, check that a write was saved,
 * choose the colliders for enter and leave, and print an object. Commands act on the live world,
 * so their effects last into later commands.
 */
using System.Globalization;
using System.Numerics;
using Pyramid.Engine.Animation;
using Pyramid.Engine.Core;
using Pyramid.Engine.Persistence;
using Pyramid.Engine.Physics;
using Pyramid.Engine.UI;

namespace Pyramid.Engine.Console;

// The engine's own commands; the game and the desktop program add theirs through Add.
public sealed partial class GameConsole
{
    // A volume that is switched off, or on an inactive object, reports no bodies: the console neither.
    private const string SwitchedOff = " (volume switched off: nothing reported)";

    /// <summary>
    /// The usage text is more than help: ConsoleCommand counts the allowed arguments from it. "step
    /// [N]" gives 1, and "pref get KEY | pref set KEY VALUE" gives 3, the larger of its two
    /// alternatives, so a changed argument list needs a changed usage line.
    /// </summary>
    private void AddBuiltInCommands()
    {
        Add("help", "help", "lists the commands", (_, o) =>
        {
            // The table is read when help runs, not when it is registered, so commands added later
            // are listed too.
            foreach (var c in commands.Values.OrderBy(c => c.Name, StringComparer.Ordinal))
            {
                o.Pair("command", $"{c.Usage}  -- {c.Summary}");
            }
        });
        Add("load", "load SCENE", "loads a scene directly: creation, then start-up", (a, o) =>
        {
            var name = Arg(a, 0, "SCENE");
            // With no scene library the comparison is null against true, so each name is then
            // reported as unknown.
            if (world.Scenes.Library?.Contains(name) != true)
            {
                throw new ConsoleException($"unknown scene '{name}'");
            }

            world.Scenes.LoadNow(name);
            o.Pair("scene", world.ActiveScene.Name);
        });
        Add("scene", "scene", "the loaded scene", (_, o) => o.Pair("scene", world.ActiveScene.Name));
        Add("step", "step [N]", "runs N frames (default 1)", (a, o) =>
        {
            var n = a.Count > 0 ? ParseInt(a[0]) : 1;
            // The limit is checked before the loop, so a count that is too large runs no frames at
            // all instead of stopping part way.
            if (n > MaxFramesPerCommand)
            {
                throw new ConsoleException($"step runs at most {MaxFramesPerCommand} frames at a time here, not {n}");
            }

            for (var i = 0; i < n; i++)
            {
                world.Step();
            }

            o.Pair("time", Format(world.Clock.Time));
        });
        Add("wait", "wait SECONDS", "runs whole frames until that much game time has passed", (a, o) =>
        {
            var text = Arg(a, 0, "SECONDS");
            var seconds = ParseFloat(text);
            var most = MaxFramesPerCommand * World.FixedStep;
            // The slack of 0.001 lets through a value that float rounding has put just above the
            // limit.
            if (seconds < 0f || seconds > most + 1e-3f)
            {
                throw new ConsoleException($"wait takes 0 to {Format(most)} seconds here, not '{text}'");
            }

            // Rounds up to whole frames, after taking off a little for float error: a quotient of
            // 3.00001 gives 3 frames, not 4, while 3.2 gives 4. Zero seconds gives 0 frames.
            var frames = (int)Math.Ceiling((seconds / World.FixedStep) - 1e-4);
            for (var i = 0; i < frames; i++)
            {
                world.Step();
            }

            o.Pair("time", Format(world.Clock.Time));
        });
        Add("call", "call PATH COMPONENT OPERATION [ARG]", "calls an operation by name, as a scene binding does", (a, o) =>
        {
            var target = FindObject(Arg(a, 0, "PATH"));
            var component = FindComponent(target, Arg(a, 1, "COMPONENT"));
            var operation = Arg(a, 2, "OPERATION");
            // Call reports failure by returning a text and success by returning null, so the text
            // is turned into an exception here. A missing ARG is passed as null, which differs
            // from an empty quoted word.
            var error = world.Call(component, operation, a.Count > 3 ? a[3] : null);
            if (error is not null)
            {
                throw new ConsoleException(error);
            }

            o.Pair("called", $"{target.Path} {component.KindName}.{operation}");
        });
        Add("press", "press PATH", "presses a button: its bound operations run", (a, o) =>
        {
            var target = FindObject(Arg(a, 0, "PATH"));
            var button = target.GetComponent<Button>() ?? throw new ConsoleException($"'{target.Path}' has no Button");
            // A press that the button refuses is no error: the command still prints the path, with
            // a note, so a script goes on.
            o.Pair("pressed", button.Press() ? target.Path : target.Path + " (not interactable or not shown)");
        });
        Add("enter", "enter PATH [TAG]", "a body tagged TAG (default Player) enters the object's volume", (a, o) =>
        {
            var (trigger, body) = TriggerAndBody(a);
            if (!PhysicsWorld.IsLive(trigger))
            {
                o.Pair("entered", trigger.GameObject.Path + SwitchedOff);
                return;
            }

            // The event is sent directly; this command neither moves the body nor runs a frame.
            world.DispatchTriggerEnter(trigger, body);
            o.Pair("entered", trigger.GameObject.Path);
        });
        Add("leave", "leave PATH [TAG]", "a body tagged TAG (default Player) leaves the object's volume", (a, o) =>
        {
            var (trigger, body) = TriggerAndBody(a);
            // The pair is forgotten before the check for a live volume, so this happens even when
            // the volume is switched off and no exit is sent.
            world.Physics.ForgetPair(trigger, body);
            if (!PhysicsWorld.IsLive(trigger))
            {
                o.Pair("left", trigger.GameObject.Path + SwitchedOff);
                return;
            }

            world.DispatchTriggerExit(trigger, body);
            o.Pair("left", trigger.GameObject.Path);
        });
        Add("show", "show PATH", "an object's flags, transform, components and their state", (a, o) => Show(FindObject(Arg(a, 0, "PATH")), o));
        Add("find", "find NAME", "the path of the first active object of that name", (a, o) =>
            o.Pair("found", world.Find(Arg(a, 0, "NAME"))?.Path ?? "none"));
        Add("tagged", "tagged TAG", "the paths of every active object with the tag", (a, o) =>
        {
            var found = world.FindGameObjectsWithTag(Arg(a, 0, "TAG"));
            if (found.Length == 0)
            {
                o.Pair("tagged", "none");
            }

            foreach (var go in found)
            {
                o.Pair("tagged", go.Path);
            }
        });
        Add("flags", "flags", "every stored progress entry", (_, o) =>
        {
            var entries = Store().Entries();
            if (entries.Count == 0)
            {
                o.Pair("flags", "none");
            }

            foreach (var e in entries)
            {
                // An entry without a map is a plain flag. For a map only the keys are printed, in
                // ordinal order so that the output is stable, and their values are left out.
                if (e.Map is null)
                {
                    o.Pair("flag", $"{e.Key} = {(e.Flag ? "true" : "false")}");
                }
                else
                {
                    o.Pair("map", $"{e.Key} = {string.Join(", ", e.Map.Keys.Order(StringComparer.Ordinal))}");
                }
            }
        });
        Add("flag", "flag save KEY | flag delete KEY", "stores true under KEY, or deletes it", (a, o) =>
        {
            var verb = Arg(a, 0, "save|delete");
            var key = Arg(a, 1, "KEY");
            switch (verb)
            {
                case "save":
                    // The write goes through Saved, so the line that confirms it is printed only
                    // if the store reported no new failure.
                    Saved(Store(), s => s.SaveBool(true, key), $"flag save {key}");
                    o.Pair("flag", $"{key} = true");
                    break;
                case "delete":
                    Saved(Store(), s => s.Delete(key), $"flag delete {key}");
                    o.Pair("deleted", key);
                    break;
                default:
                    throw new ConsoleException($"flag takes 'save' or 'delete', not '{verb}'");
            }
        });
        Add("pref", "pref get KEY | pref set KEY VALUE", "reads or writes a preference", (a, o) =>
        {
            var prefs = world.GetService<IPreferences>() ?? throw new ConsoleException("no preference store");
            var verb = Arg(a, 0, "get|set");
            var key = Arg(a, 1, "KEY");
            switch (verb)
            {
                case "get":
                    // The integer reading serves as the default for the string reading, so a
                    // number that was stored through SetInt can be shown as well as a text.
                    o.Pair("pref", $"{key} = {(prefs.HasKey(key) ? prefs.GetString(key, prefs.GetInt(key).ToString(CultureInfo.InvariantCulture)) : "none")}");
                    break;
                case "set":
                    var value = Arg(a, 2, "VALUE");
                    // The form of the value picks the stored type: 5 is saved as an integer, while
                    // 5.5 or high is saved as a string.
                    if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
                    {
                        Saved(prefs, p => p.SetInt(key, number), $"pref set {key}");
                    }
                    else
                    {
                        Saved(prefs, p => p.SetString(key, value), $"pref set {key}");
                    }

                    o.Pair("pref", $"{key} = {value}");
                    break;
                default:
                    throw new ConsoleException($"pref takes 'get' or 'set', not '{verb}'");
            }
        });
        Add("set", "set PATH COMPONENT FIELD VALUE", "sets a field or property by the name scene files use", (a, o) =>
        {
            var target = FindObject(Arg(a, 0, "PATH"));
            var component = FindComponent(target, Arg(a, 1, "COMPONENT"));
            var name = Arg(a, 2, "FIELD");
            var text = Arg(a, 3, "VALUE");
            // When more than one word follows FIELD they are joined again with single spaces, so 1
            // 2 3 reaches the parser as one vector text.
            ComponentFields.Set(world, component, name, a.Count > 4 ? string.Join(' ', a.Skip(3)) : text);
            // The value is read back from the component instead of echoing the text, so the reply
            // shows what a setter made of it.
            o.Pair("field", $"{name} = {ComponentFields.Describe(ComponentFields.Get(component, name))}");
        });
        Add("fields", "fields PATH COMPONENT", "every field of a component as the scene files name it", (a, o) =>
        {
            var target = FindObject(Arg(a, 0, "PATH"));
            var component = FindComponent(target, Arg(a, 1, "COMPONENT"));
            foreach (var (name, value) in ComponentFields.All(component))
            {
                o.Pair("field", $"{name} = {ComponentFields.Describe(value)}");
            }
        });
        Add("video", "video PATH", "a video player's frame, frame count and whether it plays", (a, o) =>
        {
            var target = FindObject(Arg(a, 0, "PATH"));
            var video = target.GetComponent<Video.VideoPlayer>() ?? throw new ConsoleException($"'{target.Path}' has no VideoPlayer");
            o.Pair("frame", video.Frame.ToString(CultureInfo.InvariantCulture));
            o.Pair("count", video.FrameCount.ToString(CultureInfo.InvariantCulture));
            o.Pair("playing", Bool(video.IsPlaying));
            o.Pair("ended", Bool(video.HasEnded));
        });
        Add("key", "key up|down|left|right|tab|backtab|enter|esc|any", "a key of the menus, as the keyboard gives it: focus moves, Enter presses the focused button", (a, o) =>
        {
            var key = Arg(a, 0, "KEY");
            var navigator = UINavigator.For(world);
            switch (key)
            {
                // The arguments are the horizontal step, the vertical step, the tab step and
                // whether to press. Up is -1, as vertical steps count downwards.
                case "up": navigator.Navigate(0, -1, 0, false); break;
                case "down": navigator.Navigate(0, 1, 0, false); break;
                case "left": navigator.Navigate(-1, 0, 0, false); break;
                case "right": navigator.Navigate(1, 0, 0, false); break;
                case "tab": navigator.Navigate(0, 0, 1, false); break;
                case "backtab": navigator.Navigate(0, 0, -1, false); break;
                case "enter": navigator.Navigate(0, 0, 0, true); break;
                // Escape is a key like others, so it taps AnyButton as well as Cancel; code
                // waiting for either one sees it.
                case "esc": world.Input.Tap(Input.InputAction.Cancel); world.Input.Tap(Input.InputAction.AnyButton); break;
                case "any": world.Input.Tap(Input.InputAction.AnyButton); break;
                default: throw new ConsoleException($"unknown key '{key}'");
            }

            // Esc and any key act in the next frame, as the game reads them there.
            if (key is "esc" or "any")
            {
                world.Step();
                // The frame may have changed which controls are shown, so the navigator is
                // refreshed before its focus is printed.
                navigator.Refresh(world.Input.ScreenSize);
            }

            o.Pair("focus", navigator.Focus.Focused?.GameObject.Path ?? "none");
        });
        Add("log", "log [N]", "the last N log lines (default 10)", (a, o) =>
        {
            foreach (var line in world.Log.Last(a.Count > 0 ? ParseInt(a[0]) : 10))
            {
                o.Pair("log", line);
            }
        });
    }

    // The store never throws on a failed save (game code does not check), so the console asks it.
    private static void Saved<T>(T store, Action<T> write, string what)
    {
        // A store that does not implement ISaveStatus cannot be asked, so its writes pass without
        // a check.
        var status = store as ISaveStatus;
        var failedBefore = status?.FailedWrites ?? 0;
        write(store);
        // Comparing the counts before and after ties the failure to this write: 2 before and 2
        // after passes, although earlier writes failed, while 2 before and 3 after throws.
        if (status is not null && status.FailedWrites != failedBefore)
        {
            throw new ConsoleException($"{what} was not saved: {status.SaveProblem}");
        }
    }

    private IProgressStore Store() => world.GetService<IProgressStore>() ?? throw new ConsoleException("no progress store");

    /// <summary>
    /// Picks the two colliders that enter and leave work on; the tag is Player when no second word
    /// is given.
    /// </summary>
    private (Collider Trigger, Collider Body) TriggerAndBody(IReadOnlyList<string> a)
    {
        var target = FindObject(Arg(a, 0, "PATH"));
        Collider? trigger = null;
        foreach (var c in target.Components)
        {
            // Takes the first collider, then swaps it once for the first one marked as a trigger.
            // For solid, trigger A, trigger B the result is A; an object with only solid colliders
            // gives its first.
            if (c is Collider col && (trigger is null || (col.isTrigger && !trigger.isTrigger)))
            {
                trigger = col;
            }
        }

        if (trigger is null)
        {
            throw new ConsoleException($"'{target.Path}' has no trigger volume");
        }

        var tag = a.Count > 1 ? a[1] : "Player";
        return (trigger, BodyFor(tag));
    }

    // The real body with that tag when there is one (the player character), else a stand-in kept out of the way.
    private Collider BodyFor(string tag)
    {
        var real = world.FindWithTag(tag);
        var collider = real?.GetComponent<Collider>();
        if (collider is not null)
        {
            return collider;
        }

        var name = $"ConsoleBody ({tag})";
        var probe = world.FindByPath(name);
        if (probe is null)
        {
            probe = world.CreateObject(name);
            probe.Tag = tag;
            probe.Transform.LocalPosition = new Vector3(0f, -10000f, 0f);
            probe.AddComponent<Body>();
            probe.AddComponent<BoxCollider>();
        }

        return probe.GetComponent<Collider>()!;
    }

    private static void Show(GameObject go, ConsoleOutput o)
    {
        o.Pair("object", go.Name);
        o.Pair("path", go.Path);
        // The two flags differ under a switched-off parent: active is then false while self, the
        // object's own switch, can still be true.
        o.Pair("active", Bool(go.ActiveInHierarchy));
        o.Pair("self", Bool(go.ActiveSelf));
        o.Pair("tag", go.Tag);
        o.Pair("position", Format(go.Transform.Position));
        o.Pair("rotation", Format(go.Transform.EulerAngles));
        // Scale is the local one, relative to the parent, unlike the position above, which is not
        // read from LocalPosition.
        o.Pair("scale", Format(go.Transform.LocalScale));
        foreach (var c in go.Components)
        {
            o.Pair("component", $"{c.KindName} enabled={Bool(c.Enabled)}");
            // These types get a second line with their state; a component of another type prints
            // only its kind and enabled flag.
            switch (c)
            {
                case Animator an:
                    o.Pair("animator", $"state={(an.CurrentStateName.Length > 0 ? an.CurrentStateName : "none")} speed={Format(an.Speed)} enabled={Bool(an.Enabled)}");
                    break;
                case ClipAnimation clip:
                    // Reading Clip settles the default clip if none was chosen yet, so after this
                    // a changed defaultClip no longer alters which clip is current.
                    o.Pair("clip", $"name={clip.Clip?.name ?? "none"} time={Format(clip.ClipTime)} playing={Bool(clip.IsPlaying)} wrap={clip.WrapMode}");
                    break;
                case Text t:
                    o.Pair("text", t.DisplayText);
                    break;
                case Button b:
                    o.Pair("button", $"interactable={Bool(b.interactable)} focused={Bool(b.IsFocused)}");
                    break;
                case Audio.AudioSource s:
                    o.Pair("audio", $"clip={s.clip?.Name ?? "none"} plays={s.PlayCount} oneshots={s.OneShotCount}");
                    break;
            }
        }

        // Lists direct children only, by name and not by path; deeper levels need a show of their
        // own.
        foreach (var child in go.Transform.Children)
        {
            o.Pair("child", child.GameObject.Name);
        }
    }

    private static string Bool(bool b) => b ? "true" : "false";
}
