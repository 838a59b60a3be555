namespace Engine;

/// <summary>How a <see cref="NavGrid"/> is baked.</summary>
/// <param name="CellSize">Edge of one square cell, in world units. Must be positive.</param>
/// <param name="AgentRadius">
/// Radius of the agents that walk the grid, in world units; every obstacle is inflated by it so a
/// walkable cell centre is a place where the agent's centre can stand. Must not be negative.
/// </param>
public sealed record NavBakeSettings(float CellSize = 0.25f, float AgentRadius = 0.3f);
