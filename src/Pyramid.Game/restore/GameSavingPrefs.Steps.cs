using Pyramid.Engine.Animation;
using Pyramid.Engine.Core;
using Pyramid.Engine.Rendering;

namespace Pyramid.Game.Restore;

// The scene steps the restore rows are made of. A missing object is named in the log and passed
// over, so one fault of a scene does not keep the rest of its objectives from coming back.
public partial class GameSavingPrefs
{
    private readonly List<GameObject> scratch = [];

    /// <summary>Switches on the given kinds on the solved group and its active descendants, then hides the unsolved group.</summary>
    private void GroupSwap(string group, Type[] kinds, string hidden)
    {
        SwitchOn(group, kinds);
        DeactivateNamed(hidden);
    }

    private void SwitchOn(string group, Type[] kinds)
    {
        var root = FindNamed(group, quiet: false);
        if (root is null)
        {
            return;
        }

        scratch.Clear();
        root.CollectActiveSelfAndDescendants(scratch);
        foreach (var part in scratch)
        {
            foreach (var kind in kinds)
            {
                var component = part.GetComponent(kind);
                if (component is not null)
                {
                    component.Enabled = true;
                }
            }
        }
    }

    private void SwitchOnMeshRenderers(string group)
    {
        var root = FindNamed(group, quiet: false);
        if (root is null)
        {
            return;
        }

        scratch.Clear();
        root.CollectActiveSelfAndDescendants(scratch);
        var renderers = new List<MeshRenderer>();
        foreach (var part in scratch)
        {
            part.GetComponents(renderers);
        }

        foreach (var renderer in renderers)
        {
            renderer.Enabled = true;
        }
    }

    private void OpenDoor(string door)
    {
        var animator = FindNamed(door, quiet: false)?.GetComponentInChildren<Animator>();
        if (animator is null)
        {
            return;
        }

        animator.Speed = 5f;
        animator.Enabled = true;
    }

    // The wall button and the bookshelf: the speed goes on the first controller found below, the
    // switch on the object's own one (they are the same when the object carries it).
    private void StartOwnAnimatorFast(string name)
    {
        var target = FindNamed(name, quiet: false);
        if (target is null)
        {
            return;
        }

        if (target.GetComponentInChildren<Animator>() is { } below)
        {
            below.Speed = 5f;
        }

        if (target.GetComponent<Animator>() is { } own)
        {
            own.Enabled = true;
        }
    }

    private void DeactivateNamed(string name) => FindNamed(name, quiet: false)?.SetActive(false);

    private GameObject? FindNamed(string name, bool quiet)
    {
        var found = Find(name);
        if (found is null && !quiet)
        {
            World.Log.Warning($"{World.ActiveScene.Name}: no active object '{name}' to restore.");
        }

        return found;
    }
}
