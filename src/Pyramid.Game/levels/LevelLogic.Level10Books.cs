using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Physics;
using Pyramid.Engine.Rendering;
using Pyramid.Game.Platform;
using Pyramid.Kit.Interaction;
using static Pyramid.Game.Levels.ProgressKeys;

namespace Pyramid.Game.Levels;

// Level 10, objectives 1 to 4: three books onto their stands, the gold key onto its stand, two more
// books that move the bookshelf and free the wall button, and the door of objective 4. The book
// marks are program-wide, so books taken before a reload of the level still count.
public partial class LevelLogic
{
    public void BookCollectionObjectiveLogic(string bookName)
    {
        switch (bookName)
        {
            case "Book01A":
                isBookCollection[0] = true;
                break;
            case "Book01B":
                isBookCollection[1] = true;
                break;
            case "Book01C":
                isBookCollection[2] = true;
                break;
            case "Book01APickup" when isBookCollection[0]:
                isBookCollection[3] = true;
                PlaceOnStand("Book01APickup");
                break;
            case "Book01BPickup" when isBookCollection[1]:
                isBookCollection[4] = true;
                PlaceOnStand("Book01BPickup");
                break;
            case "Book01CPickup" when isBookCollection[2]:
                isBookCollection[5] = true;
                PlaceOnStand("Book01CPickup");
                break;
        }

        // Runs on every call once all three are placed, so the door and the messages are set again.
        if (isBookCollection[3] && isBookCollection[4] && isBookCollection[5])
        {
            var door = ThrowIfMissing.Named(World, "IronDoor1");
            ThrowIfMissing.InChildren<AudioSource>(door).Enabled = true;
            ThrowIfMissing.InChildren<Animator>(door).Enabled = true;
            DialogMessage[0].SetActive(false);
            DialogMessage[1].SetActive(true);
            ProgressStore.SaveBool(true, Level10Objective1);
        }
    }

    public void KeyPickupObjectiveLogic(string keyName)
    {
        if (keyName == "key_gold")
        {
            isKeyPickup = true;
        }
        else if (keyName == "key_gold_pickup" && isKeyPickup)
        {
            var placing = ThrowIfMissing.Named(World, "Invector-KeyPlacing");
            ThrowIfMissing.InParents<AudioSource>(placing).Enabled = true;
            ThrowIfMissing.Named(World, keyName).SetActive(false);
            var door = ThrowIfMissing.Named(World, "IronDoor2");
            ThrowIfMissing.InChildren<AudioSource>(door).Enabled = true;
            ThrowIfMissing.InChildren<Animator>(door).Enabled = true;
            ProgressStore.SaveBool(true, Level10Objective2);
        }
    }

    public void SecondBookCollectionObjectiveLogic(string bookName)
    {
        switch (bookName)
        {
            case "Book01B":
                isSecondBookCollection[0] = true;
                break;
            case "Book05C":
                isSecondBookCollection[1] = true;
                break;

            // The press counts even before the shelf has freed the button.
            case "WallButton":
                ProgressStore.SaveBool(true, Level10Objective3);
                break;
        }

        if (isSecondBookCollection[0] && isSecondBookCollection[1])
        {
            ThrowIfMissing.Own<Animator>(ThrowIfMissing.Named(World, "BookShelf")).Enabled = true;
            var button = ThrowIfMissing.Named(World, "WallButton");
            ThrowIfMissing.InChildren<BoxCollider>(button).Enabled = true;
            ThrowIfMissing.InChildren<ItemCollection>(button).Enabled = true;
            DialogMessage[2].SetActive(false);
        }
    }

    public void OpenDoorObjectiveLogic()
    {
        ProgressStore.SaveBool(true, Level10Objective4);
    }

    // The stand shows what was put on it and can no longer be used: its own sound and mesh come on,
    // and the object carrying its item-collection component goes away.
    private void PlaceOnStand(string standName)
    {
        var stand = ThrowIfMissing.Named(World, standName);
        ThrowIfMissing.Own<AudioSource>(stand).Enabled = true;
        ThrowIfMissing.Own<MeshRenderer>(stand).Enabled = true;
        ThrowIfMissing.InChildren<ItemCollection>(stand).GameObject.SetActive(false);
    }
}
