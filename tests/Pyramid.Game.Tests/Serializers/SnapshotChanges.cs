using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Rendering;
using Pyramid.Kit.UI;

namespace Pyramid.Game.Tests.Serializers;

/// <summary>What the snapshot tests do to a level between saving and loading: change every saved kind they can see.</summary>
internal static class SnapshotChanges
{
    /// <summary>A level two thirds into its first puzzle: a gate mid-way open, three torches burning.</summary>
    public const string Level1MidPuzzle = """
        load EgyptLevel1
        call InteractableSmallButton InteractionTrigger Use
        call TorchMetal1/Interaction InteractionTrigger Use
        call TorchMetal2/Interaction InteractionTrigger Use
        call TorchMetal3/Interaction InteractionTrigger Use
        wait 0.6
        """;

    /// <summary>
    /// Keeps every controller's state when switched off and on, so that switching one off and loading
    /// it back on goes on where it was.
    /// </summary>
    public static void KeepControllerStates(World world)
    {
        foreach (var animator in All<Animator>(world))
        {
            animator.KeepAnimatorControllerStateOnDisable = true;
        }
    }

    /// <summary>Changes speeds, playback times and flags of every saved kind; returns how many components it touched.</summary>
    public static int ChangeEverything(World world)
    {
        var touched = 0;
        foreach (var animator in All<Animator>(world))
        {
            animator.Speed = (animator.Speed * 3f) + 1f;
            animator.PlaybackTime += 0.37f;
            animator.KeepAnimatorControllerStateOnDisable = false;
            animator.RootPosition += new System.Numerics.Vector3(1f, 0f, 0f);
            animator.LogWarnings = !animator.LogWarnings;

            // Switching on one that was off would start its default state over, which no saved key undoes.
            if (animator.Enabled)
            {
                animator.Enabled = false;
            }

            touched++;
        }

        foreach (var clip in All<ClipAnimation>(world))
        {
            clip.WrapMode = WrapMode.PingPong;
            clip.Enabled = !clip.Enabled;
            touched++;
        }

        foreach (var audio in All<AudioBehaviour>(world))
        {
            audio.Enabled = !audio.Enabled;
            audio.HideFlags = HideFlags.DontSave;
            touched++;
        }

        foreach (var bypass in All<ListenerBypassAudio>(world))
        {
            bypass.ignoreListenerPause = !bypass.ignoreListenerPause;
            bypass.ignoreListenerVolume = !bypass.ignoreListenerVolume;
            bypass.targetSources = [];
            touched++;
        }

        foreach (var particles in All<ParticleSystemRenderer>(world))
        {
            particles.Enabled = !particles.Enabled;
            particles.RenderMode = ParticleRenderMode.Stretch;
            particles.MaxParticleSize = 0.01f;
            particles.Pivot = new System.Numerics.Vector3(0f, 2f, 0f);
            particles.Material = MaterialAsset.Get("changed");
            touched++;
        }

        return touched;
    }

    public static List<T> All<T>(World world)
        where T : class
    {
        var found = new List<T>();
        foreach (var root in world.Roots)
        {
            Collect(root, found);
        }

        return found;
    }

    /// <summary>Every object's path, active flag and local pose, to compare a scene before and after.</summary>
    public static List<string> Poses(World world)
    {
        var poses = new List<string>();
        foreach (var root in world.Roots)
        {
            Pose(root, poses);
        }

        return poses;
    }

    private static void Pose(GameObject go, List<string> into)
    {
        var t = go.Transform;
        into.Add($"{go.Path} {go.ActiveSelf} {t.LocalPosition} {t.LocalEulerAngles} {t.LocalScale}");
        foreach (var child in t.Children)
        {
            Pose(child.GameObject, into);
        }
    }

    private static void Collect<T>(GameObject go, List<T> into)
        where T : class
    {
        foreach (var c in go.Components)
        {
            if (c is T match)
            {
                into.Add(match);
            }
        }

        foreach (var child in go.Transform.Children)
        {
            Collect(child.GameObject, into);
        }
    }
}
