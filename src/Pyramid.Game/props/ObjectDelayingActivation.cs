using Pyramid.Engine.Core;
using Pyramid.Engine.Scenes;

namespace Pyramid.Game.Props;

/// <summary>
/// Every period, hides one of the first three objects at random and shows all the others (fire jets,
/// falling blocks). The repeated call runs until the scene ends.
/// </summary>
public class ObjectDelayingActivation : Behaviour
{
    private static readonly string[] Drawn = ["0", "1", "2"];

    public GameObject[] ToggleObject = [];

    [GreaterThanZero]
    public float activateRepeatingTime;

    protected override void Start()
    {
        InvokeRepeating("ActiveObject", 0f, activateRepeatingTime);
    }

    public void ActiveObject()
    {
        // Only positions 0 to 2 can be drawn: objects further down the list are always shown.
        var hidden = World.Random.Range(0, 3);
        Log(Drawn[hidden]);
        for (var i = 0; i < ToggleObject.Length; i++)
        {
            ToggleObject[i].SetActive(i != hidden);
        }
    }
}
