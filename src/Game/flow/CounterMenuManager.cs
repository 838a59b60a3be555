/*
 * Counts down with the label's own text as the only state: each CounterStart pass waits a second,
 * then lowers the number and starts the next pass, or, once it reads Go, hides the label and
 * starts the level.
 */
using System.Collections;
using System.Globalization;
using Engine;

/// <summary>The start countdown: its label counts down once a second to "GO !", and a second later play begins.</summary>
public class CounterMenuManager : Behaviour
{
    public const string Go = "GO !";

    [Required] public UiText counterStart = null!;
    [Required] public PlayerController playerController = null!;

    public void EnableCounterText() => counterStart.Owner.SetActive(true);

    public IEnumerator CounterStart()
    {
        yield return Wait.Seconds(1f);
        if (counterStart.text == Go)
        {
            counterStart.Owner.SetActive(false);
            Runtime.Analytics.GameStarted(DataState.CurrentLevel.ToString(CultureInfo.InvariantCulture));
            playerController.StartLevel();
            yield break;
        }
        // Parse throws unless the label holds a whole number; "3" becomes "2", and "1" becomes Go.
        int n = int.Parse(counterStart.text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        counterStart.text = n == 1 ? Go : (n - 1).ToString(CultureInfo.InvariantCulture);
        StartRoutine(CounterStart());
    }
}
