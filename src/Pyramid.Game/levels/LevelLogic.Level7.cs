using System.Globalization;
using System.Numerics;
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Game.Platform;
using static Pyramid.Game.Levels.ProgressKeys;

namespace Pyramid.Game.Levels;

// Level 7: five sword pillars, each turned a quarter by its own trap-door lever; a moment after
// each pull the levers spring back and the pillars are examined.
public partial class LevelLogic
{
    private const string PillarTurnTo90 = "SwordPillar0-90Angle";
    private const string PillarTurnTo0 = "SwordPillar90-0Angle";

    public void SixthLevelLogic(string levelObjectName)
    {
        // Where the first pillar stands, for tuning the pillar clips against the examination.
        var firstPillar = ThrowIfMissing.Named(World, "SwordPillar1").Transform;
        var euler = firstPillar.EulerAngles;
        Log(FormatQuaternion(firstPillar.LocalRotation));
        Log(FormatVector(euler));
        Log(euler.Y.ToString(CultureInfo.InvariantCulture));

        var pillarName = levelObjectName switch
        {
            "TrapDoorLever1" => "SwordPillar1",
            "TrapDoorLever2" => "SwordPillar2",
            "TrapDoorLever3" => "SwordPillar3",
            "TrapDoorLever4" => "SwordPillar4",
            "TrapDoorLever5" => "SwordPillar5",
            _ => null,
        };
        if (pillarName is null)
        {
            return;
        }

        ActivateSwordPillardAnimation(pillarName);
    }

    private void ActivateSwordPillardAnimation(string pillarName)
    {
        var pillar = ThrowIfMissing.Named(World, pillarName);
        var animator = ThrowIfMissing.Own<Animator>(pillar);

        // Each pull reverses the pillar's last turn.
        animator.Play(animator.IsInState(PillarTurnTo90) ? PillarTurnTo0 : PillarTurnTo90);
        ThrowIfMissing.Own<AudioSource>(pillar).PlayOneShot(pillarSound);
        Invoke("PullAllTrapDoorLiver", 1.5f);
    }

    private void PullAllTrapDoorLiver()
    {
        foreach (var lever in allTrapDoorLiverAnimator)
        {
            if (lever.IsInState("TrapDoorLiverPush"))
            {
                lever.Play("TrapDooLiverPull");
                ThrowIfMissing.Own<AudioSource>(lever.GameObject).PlayOneShot(swordUpwordAudioClip);
            }
        }

        // Each pillar overwrites the verdict of the ones before it; one still turning leaves it as it is.
        foreach (var pillar in allSwordPillarLiverAnimator)
        {
            if (pillar.Transform.EulerAngles.Y == 90f)
            {
                isPillarAdjust = true;
            }
            else if (pillar.IsInState(PillarTurnTo0))
            {
                isPillarAdjust = false;
            }
        }

        if (isPillarAdjust)
        {
            var door = ThrowIfMissing.Named(World, "FinalDoor");
            ThrowIfMissing.Own<AudioSource>(door).Enabled = true;
            ThrowIfMissing.Own<Animator>(door).Enabled = true;
            DialogMessage[1].SetActive(false);
            ProgressStore.SaveBool(true, Level7Objective1);
        }
    }

    // Adding 0 turns a negative zero into a plain one, so an unturned pillar reads (0, 0, 0, 1).
    private static string FormatQuaternion(Quaternion q) =>
        string.Create(CultureInfo.InvariantCulture, $"({q.X + 0f:0.#####}, {q.Y + 0f:0.#####}, {q.Z + 0f:0.#####}, {q.W + 0f:0.#####})");

    private static string FormatVector(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X + 0f:0.###}, {v.Y + 0f:0.###}, {v.Z + 0f:0.###})");
}
