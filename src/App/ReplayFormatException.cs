namespace App;

/// <summary>A replay file this game cannot play; its message is the one line the player sees.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
