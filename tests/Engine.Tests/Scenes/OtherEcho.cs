namespace Engine.Tests.Scenes.Other;

/// <summary>Shares its simple name with <see cref="Twins.Echo"/>: files must name it in full.</summary>
public sealed class Echo : Behaviour
{
}
