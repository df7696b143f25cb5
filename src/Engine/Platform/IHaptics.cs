namespace Engine.Platform;

/// <summary>The haptics plugin: two patterns and a global on/off switch.</summary>
public interface IHaptics
{
    /// <summary>While false, playing a pattern does nothing.</summary>
    bool Enabled { get; set; }

    void PlaySuccess();

    void PlayHeavyImpact();
}
