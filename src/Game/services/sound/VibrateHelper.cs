using Engine;
using Pellomar.Sound;

/// <summary>Vibration of the device, through the current runtime's vibrator (on the desktop it shakes the view).</summary>
public static class VibrateHelper
{
    public static void Vibrate(long milliseconds)
    {
        if (!SoundService.GetStateVibrate()) return;
        Runtime.Current?.Vibrator.Vibrate(milliseconds);
    }

    public static void Vibrate(long[] pattern, int repeat) => Runtime.Current?.Vibrator.Vibrate(pattern, repeat);

    public static void Cancel() => Runtime.Current?.Vibrator.Cancel();

    public static bool HasVibrator() => true;
}
