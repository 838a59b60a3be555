using Engine;

/// <summary>
/// Paints a drop or cash area in its team's colours from <see cref="TeamPalette"/>, the team being the one
/// its <see cref="DropAreaController"/> or <see cref="CashAreaController"/> names, so content never writes a
/// team colour: <see cref="main"/> parts take the bright colour, <see cref="light"/> the pale tint,
/// <see cref="dropPads"/> the see-through pad, <see cref="labels"/> a trim outline, each of
/// <see cref="confetti"/> opens its palette with the team colour, and the badges take the team's shape.
/// </summary>
public class AreaColors : Behaviour
{
    public List<MeshRenderer> main = new();
    public List<MeshRenderer> light = new();
    public List<MeshRenderer> dropPads = new();
    public List<WorldText> labels = new();
    public List<ParticleEffect> confetti = new();
    public List<SpriteRenderer> badges = new();
    public List<SpriteRenderer> badgeBorders = new();

    // At creation (the fields are all set by then), before the cash area's animation takes its pad colour
    // as the one to return to.
    protected override void OnCreate() => Apply();

    public ColorType Team => GetBehaviour<DropAreaController>()?.colorType ?? GetBehaviour<CashAreaController>()?.colorType ?? ColorType.RED;

    public void Apply()
    {
        var team = Team;
        foreach (var r in main) r.color = TeamPalette.Main(team);
        foreach (var r in light) r.color = TeamPalette.Light(team);
        foreach (var r in dropPads) r.color = TeamPalette.DropPad(team);
        foreach (var t in labels) t.outlineColor = TeamPalette.Trim(team);
        TeamPalette.PaintBadges(team, badges, badgeBorders);
        var colour = TeamPalette.Main(team);
        foreach (var effect in confetti)
        {
            // Once only, so a copy of a painted area is not given the colour twice.
            if (effect.palette.Count == 0 || effect.palette[0] != colour) effect.palette.Insert(0, colour);
        }
    }
}
