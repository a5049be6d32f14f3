namespace Tintvale.Sdk.Haptics;

/// <summary>The haptics package: four kinds of feedback.</summary>
public interface IHaptics
{
    void Selection();

    void Success();

    void LightImpact();

    void HeavyImpact();
}
