using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Game.Platform;
using static Pyramid.Game.Levels.ProgressKeys;

namespace Pyramid.Game.Levels;

// Level 10, objectives 5 to 7: three small wall buttons and six round window buttons, each set pressed
// in its order, then the relics carried to their places. A press out of order pops the whole set out
// two seconds later; pending resets are never cancelled and clear whatever marks stand by then.
public partial class LevelLogic
{
    public void SmallWallButtonObectiveLogic(string wallButtonName)
    {
        if (Press(SmallWallButtonOrder, isSmallWallButtonPress, wallButtonName) == Step.Completed)
        {
            DisableSmallWallButtonObjectInteraction();
        }
    }

    private void PullAllSmallWallButton()
    {
        Log(allSmallWallButtonAnimator.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SpringBack(allSmallWallButtonAnimator, "WallSmallButtonPush", "WallSmallButtonPull", isSmallWallButtonPress);
    }

    private void DisableSmallWallButtonObjectInteraction()
    {
        foreach (var interaction in allSmallWallButtonObject)
        {
            interaction.SetActive(false);
        }

        var door = ThrowIfMissing.Named(World, "IronDoor5");
        ThrowIfMissing.InChildren<AudioSource>(door).Enabled = true;
        ThrowIfMissing.InChildren<Animator>(door).Enabled = true;
        DialogMessage[3].SetActive(false);
        DialogMessage[4].SetActive(true);
        ProgressStore.SaveBool(true, Level10Objective5);

        // The countdown only reloads the level while its display can be found: this stops it.
        ThrowIfMissing.Named(World, "TimerText").SetActive(false);
    }

    // A button is judged only by whether every earlier one is marked; the last one has no mark of
    // its own, it completes the set.
    public void GlassWindowObectiveLogic(string glassButtonName)
    {
        if (Press(RoundButtonOrder, isRoundButtonPress, glassButtonName) == Step.Completed)
        {
            DisableRoundButtonObjectInteraction();
        }
    }

    private void PullAllRoundButton() => SpringBack(allRoundButtonAnimator, "RoundPush", "RoundPull", isRoundButtonPress);

    private void DisableRoundButtonObjectInteraction()
    {
        foreach (var interaction in allRoundButtonObject)
        {
            interaction.SetActive(false);
        }

        var door = ThrowIfMissing.Named(World, "IronDoor6");
        ThrowIfMissing.InChildren<AudioSource>(door).Enabled = true;
        ThrowIfMissing.InChildren<Animator>(door).Enabled = true;
        DialogMessage[4].SetActive(false);
        DialogMessage[5].SetActive(true);
        foreach (var relic in allFinalObjects)
        {
            relic.SetActive(true);
        }

        ProgressStore.SaveBool(true, Level10Objective6);
    }

    public void FinalObjective(string objectsName)
    {
        Log(objectsName);
        switch (objectsName)
        {
            case "Trophy":
                isFinalObjective[0] = true;
                break;
            case "Pot":
                isFinalObjective[1] = true;
                break;
            case "BoneSkull":
                isFinalObjective[2] = true;
                break;
            case "Cup":
                isFinalObjective[3] = true;
                break;
            case "Bag":
                Log("Bag Collect");
                isFinalObjective[4] = true;
                break;
            case "Book":
                isFinalObjective[5] = true;
                break;
            case "TrophyPlace":
                PlaceRelic(0, objectsName);
                break;
            case "PotPlace":
                PlaceRelic(1, objectsName);
                break;
            case "SkullPlace":
                PlaceRelic(2, objectsName);
                break;
            case "CupPlace":
                PlaceRelic(3, objectsName);
                break;
            case "BagPlace":
                Log("Bag Place");
                if (isFinalObjective[4])
                {
                    Log("Bag Placing");
                }

                PlaceRelic(4, objectsName);
                break;
            case "BookPlace":
                PlaceRelic(5, objectsName);
                break;
        }

        // The trophy's place is shown like the others but the door does not wait for it.
        if (isFinalObjective[7] && isFinalObjective[8] && isFinalObjective[9] && isFinalObjective[10] && isFinalObjective[11])
        {
            var door = ThrowIfMissing.Named(World, "WoodenBigDoor");
            ThrowIfMissing.Own<AudioSource>(door).Enabled = true;
            ThrowIfMissing.Own<Animator>(door).Enabled = true;
            DialogMessage[5].SetActive(false);
            ProgressStore.SaveBool(true, Level10Objective7);
        }
    }

    // A place takes its relic only once the relic has been picked up; entries 6 to 11 mirror 0 to 5.
    private void PlaceRelic(int relic, string placeName)
    {
        if (!isFinalObjective[relic])
        {
            return;
        }

        isFinalObjective[relic + 6] = true;
        PlaceOnStand(placeName);
    }
}
