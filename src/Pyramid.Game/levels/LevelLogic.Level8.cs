using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Game.Platform;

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
                ProgressStore.SaveBool(true, "Level8Objective1Clear");
                break;
            case "Torchfire2":
                ProgressStore.SaveBool(true, "Level8Objective2Clear");
                break;
            case "Torchfire3":
                ProgressStore.SaveBool(true, "Level8Objective3Clear");
                break;
            case "Torchfire":
                var door = PuzzleScene.Named(World, "Large_stone_door5");
                PuzzleScene.Own<AudioSource>(door).Enabled = true;
                PuzzleScene.Own<Animator>(door).Enabled = true;
                ProgressStore.SaveBool(true, "Level8Objective4Clear");
                break;
            case "LeverSmall1":
                isSmallLiver[0] = true;
                break;
            case "LeverSmall2":
                PullSmallLever(1, isSmallLiver[0]);
                break;
            case "LeverSmall3":
                PullSmallLever(2, isSmallLiver[0] && isSmallLiver[1]);
                break;

            // The second group's plate reads 5, 4, 6.
            case "LeverSmall5":
                isSmallLiver[3] = true;
                break;
            case "LeverSmall4":
                PullSmallLever(4, isSmallLiver[3]);
                break;
            case "LeverSmall6":
                PullSmallLever(5, isSmallLiver[3] && isSmallLiver[4]);
                break;
            case "LeverSmall7":
                isSmallLiver[6] = true;
                break;
            case "LeverSmall8":
                PullSmallLever(7, isSmallLiver[6]);
                break;
            case "LeverSmall9":
                PullSmallLever(8, isSmallLiver[6] && isSmallLiver[7]);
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
            var animator = PuzzleScene.InChildren<Animator>(lever);
            Log(animator.IsInState("LeverDown").ToString());
            if (animator.IsInState("LeverDown"))
            {
                animator.Play("LeverUp");
            }
        }
    }

    // A lever counts only when every earlier lever of its group is marked; otherwise all levers
    // spring back a second later and the marks made so far stay.
    private void PullSmallLever(int entry, bool earlierMarked)
    {
        if (!earlierMarked)
        {
            Invoke("PlayLiverUpAnimation", 1f);
            return;
        }

        isSmallLiver[entry] = true;
        if (entry % 3 != 2)
        {
            return;
        }

        var group = entry / 3;
        InactiveLevelInteraction(3 * group, (3 * group) + 3);
        DialogMessage[2 * group].SetActive(false);
        DialogMessage[(2 * group) + 1].SetActive(true);
        messageText[group].SetActive(true);
        PerfumeBottlePickableEnabling[group].SetActive(true);
    }
}
