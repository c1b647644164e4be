using System.Numerics;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Animation;

/// <summary>
/// Puts a clip's tracks on the owner's transforms at a time in seconds: the sampling the animation
/// controller and the clip player share. Each track finds its target once; past the last key a track
/// holds exactly that key's value, so a pillar turned to 90 reads back 90.
/// </summary>
internal sealed class TrackSampler
{
    private readonly Component owner;
    private readonly Func<bool> warnOnMissing;
    private readonly Dictionary<AnimTrack, Transform?> targets = new(ReferenceEqualityComparer.Instance);

    /// <param name="warnOnMissing">Whether a track whose child is missing is logged (asked once per track).</param>
    public TrackSampler(Component owner, Func<bool> warnOnMissing)
    {
        this.owner = owner;
        this.warnOnMissing = warnOnMissing;
    }

    public void Apply(List<AnimTrack> tracks, float time)
    {
        foreach (var track in tracks)
        {
            if (track.keys.Count == 0)
            {
                continue;
            }

            if (!targets.TryGetValue(track, out var target))
            {
                target = Resolve(track.path);
                targets[track] = target;
            }

            if (target is null)
            {
                continue;
            }

            var value = Evaluate(track.keys, time);
            switch (track.property)
            {
                case AnimProperty.Position:
                    target.LocalPosition = value;
                    break;
                case AnimProperty.Rotation:
                    target.LocalEulerAngles = value;
                    break;
                case AnimProperty.Scale:
                    target.LocalScale = value;
                    break;
                case AnimProperty.Active:
                    target.GameObject.SetActive(value.X > 0.5f);
                    break;
            }
        }
    }

    private Transform? Resolve(string path)
    {
        var t = owner.Transform;
        if (path.Length == 0)
        {
            return t;
        }

        foreach (var part in path.Split('/'))
        {
            t = t?.Find(part);
        }

        if (t is null && warnOnMissing())
        {
            owner.World.Log.Warning($"{owner.KindName} on {owner.GameObject.Path} finds no child '{path}'.");
        }

        return t;
    }

    private static Vector3 Evaluate(List<float[]> keys, float time)
    {
        if (time <= keys[0][0])
        {
            return Value(keys[0]);
        }

        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time < b[0])
            {
                var a = keys[i - 1];
                var span = b[0] - a[0];
                return Vector3.Lerp(Value(a), Value(b), span > 0f ? (time - a[0]) / span : 1f);
            }
        }

        return Value(keys[^1]);
    }

    private static Vector3 Value(float[] key) =>
        key.Length >= 4 ? new Vector3(key[1], key[2], key[3]) : new Vector3(key.Length > 1 ? key[1] : 0f, 0f, 0f);
}
