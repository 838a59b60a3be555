using Engine;
using Pellomar.Sound;

/// <summary>Vibration of the device; on the desktop the engine's vibrator shakes the view instead.</summary>
public static class VibrateHelper
{
    public static void Vibrate(long milliseconds)
    {
        if (!SoundService.GetStateVibrate()) return;
        Vibrator.Current.Vibrate(milliseconds);
    }

    public static void Vibrate(long[] pattern, int repeat) => Vibrator.Current.Vibrate(pattern, repeat);

    public static void Cancel() => Vibrator.Current.Cancel();

    public static bool HasVibrator() => true;
}
