using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Game.Platform;
using static Pyramid.Game.Levels.ProgressKeys;

namespace Pyramid.Game.Levels;

// Level 8: four torch fires saved one by one, and nine small levers in three groups of three, each
// group pulled in its own order. The lever marks belong to this visit only.
public partial class LevelLogic
{
    public void Level3Objective(string objectName)
    {
        switch (objectName)
        {
            case "Torchfire1":
                ProgressStore.SaveBool(true, Level8Objective1);
                break;
            case "Torchfire2":
                ProgressStore.SaveBool(true, Level8Objective2);
                break;
            case "Torchfire3":
                ProgressStore.SaveBool(true, Level8Objective3);
                break;
            case "Torchfire":
                var door = ThrowIfMissing.Named(World, "Large_stone_door5");
                ThrowIfMissing.Own<AudioSource>(door).Enabled = true;
                ThrowIfMissing.Own<Animator>(door).Enabled = true;
                ProgressStore.SaveBool(true, Level8Objective4);
                break;
            default:
                PullSmallLever(objectName);
                break;
        }
    }

    private void InactiveLevelInteraction(int startIndex, int endIndex)
    {
        for (var i = startIndex; i < endIndex; i++)
        {
            allSmallLiverInteractionObjects[i].SetActive(false);
        }
    }

    private void PlayLiverUpAnimation()
    {
        // Every lever still down springs back, those of finished groups too; no mark changes.
        foreach (var lever in allSmallLiverObjects)
        {
            var animator = ThrowIfMissing.InChildren<Animator>(lever);
            Log(animator.IsInState("LeverDown").ToString());
            if (animator.IsInState("LeverDown"))
            {
                animator.Play("LeverUp");
            }
        }
    }

    // A lever counts only when every earlier lever of its group is marked; otherwise all levers
    // spring back a second later and the marks made so far stay.
    private void PullSmallLever(string leverName)
    {
        for (var group = 0; group < SmallLeverGroups.Length; group++)
        {
            var step = Press(SmallLeverGroups[group], isSmallLiver, leverName);
            if (step == Step.Completed)
            {
                InactiveLevelInteraction(3 * group, (3 * group) + 3);
                DialogMessage[2 * group].SetActive(false);
                DialogMessage[(2 * group) + 1].SetActive(true);
                messageText[group].SetActive(true);
                PerfumeBottlePickableEnabling[group].SetActive(true);
            }

            if (step != Step.None)
            {
                return;
            }
        }
    }
}
