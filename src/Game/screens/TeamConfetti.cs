using Engine;

/// <summary>
/// Opens the palette of the confetti on this object with every team's colour from <see cref="TeamPalette"/>,
/// ahead of the accent colours the scene gives it, so content never writes a team colour.
/// </summary>
public class TeamConfetti : Behaviour
{
    protected override void OnCreate()
    {
        var effect = GetBehaviour<ParticleEffect>();
        if (effect is null) return;
        var teams = Enum.GetValues<ColorType>();
        // Once only, so a copy of painted confetti is not given the colours twice.
        if (effect.palette.Count >= teams.Length && effect.palette[0] == TeamPalette.Main(teams[0])) return;
        for (int i = 0; i < teams.Length; i++) effect.palette.Insert(i, TeamPalette.Main(teams[i]));
    }
}
