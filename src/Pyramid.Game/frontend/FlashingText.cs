using System.Collections;
using Pyramid.Engine.Core;
using Pyramid.Engine.UI;

namespace Pyramid.Game.Frontend;

/// <summary>Makes a text blink: its content alternates between a string and nothing, for as long as the object lives.</summary>
public class FlashingText : Behaviour
{
    public Text? textToUse;

    public bool useThisText;

    public bool useThisTextText;

    public string? flashingString;

    /// <summary>Seconds between two changes, after one frame.</summary>
    public float textPause = 0.5f;

    protected override void Start()
    {
        if (useThisText)
        {
            textToUse = GetComponent<Text>();
        }

        if (useThisTextText)
        {
            flashingString = textToUse!.text;
        }

        textToUse!.text = "";
        StartCoroutine(TypeText(textToUse, flashingString ?? "", textPause));
    }

    /// <summary>The blinking sequence; it always writes <see cref="textToUse"/>, whatever text is passed.</summary>
    public IEnumerator TypeText(Text? text, string stringToUse, float timePause)
    {
        _ = text;
        var show = true;
        var pause = new WaitForSeconds(timePause);
        while (true)
        {
            textToUse!.text = show ? stringToUse : "";
            show = !show;
            yield return null;
            yield return pause;
        }
    }
}
