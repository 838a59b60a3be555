using Engine;

namespace Engine.Tests.Tweens;

/// <summary>A behaviour holding one number, for tweens through a getter and a setter.</summary>
public sealed class FloatBox : Behaviour
{
    public float value;
}
