/*
 * Turns the words of a gesture line into a function that starts the matching AutomationSteps
 * routine, of the kind ScriptStep.Run holds. Words are checked and converted while parsing, so the
 * function only captures finished values and touches no host until it is run.
 */
using System.Collections;

namespace Larkspire.Engine.Hosting.Automation;

/// <summary>The script lines for gestures beyond a click or a drag: a pinch, a long press, a swipe.</summary>
internal static class TwoFingerSteps
{
    public static Func<AutomationSteps, IEnumerator> Parse(string command, string[] words)
    {
        switch (command)
        {
            // The words exclude the command itself, so index 0 is X.
            case "pinch":
            {
                AutomationScript.Expect(words, 3, 4, "pinch X Y FACTOR [SECONDS]");
                var center = AutomationScript.Point(words, 0);
                var factor = AutomationScript.Number(words[2]);
                // The fingers start 50 pixels either side of the centre and end at 50 times the
                // factor, so the largest, 20, puts each 1000 pixels away.
                if (factor is <= 0.05f or > 20)
                {
                    throw new AutomationFailure($"A pinch factor must lie above 0.05 and at most 20, not {words[2]}");
                }

                var seconds = words.Length == 4 ? AutomationScript.Seconds(words[3]) : AutomationScript.KDefaultPinchSeconds;
                return a => a.Pinch(center, factor, seconds);
            }

            case "long-press":
            {
                AutomationScript.Expect(words, 2, 3, "long-press X Y [SECONDS]");
                var at = AutomationScript.Point(words, 0);
                var seconds = words.Length == 3 ? AutomationScript.Seconds(words[2]) : AutomationScript.KDefaultLongPressSeconds;
                return a => a.LongPress(at, seconds);
            }

            // Takes every other command as a swipe, so the caller must pass only the three this
            // class knows.
            default:
            {
                AutomationScript.Expect(words, 4, 4, "swipe X1 Y1 X2 Y2");
                var from = AutomationScript.Point(words, 0);
                var to = AutomationScript.Point(words, 2);
                return a => a.Swipe(from, to);
            }
        }
    }
}
