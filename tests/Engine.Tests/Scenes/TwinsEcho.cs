namespace Engine.Tests.Scenes.Twins;

/// <summary>Shares its simple name with <see cref="Other.Echo"/>: files must name it in full.</summary>
public sealed class Echo : Behaviour
{
}
