using Qorvanel.Managers;
using Qorvanel.Utility;

/// <summary>
/// The sounds and haptics of the puzzle, in one place: sounds go through the hub's audio manager, haptics through
/// the platform's haptics service (which the vibration switch turns off). A hub without an audio manager plays
/// nothing; the start-up has already logged that it is missing.
/// </summary>
internal static class GameplayFeedback
{
    public static void Play(AudioID id) => MonoSingleton<MainManager>.Instance.AudioManager?.PlayAudio(id);

    public static void Success() => GameServices.Haptics.PlaySuccess();

    public static void HeavyImpact() => GameServices.Haptics.PlayHeavyImpact();
}
