using Engine;

/// <summary>Dresses a thief's rig in its team colour: <see cref="main"/> parts take the bright colour, <see cref="trim"/> parts the dark one, the badges the team's shape.</summary>
public class ThiefColors : Behaviour
{
    public ColorType color;
    public List<MeshRenderer> main = new();
    public List<MeshRenderer> trim = new();
    public List<SpriteRenderer> badges = new();
    public List<SpriteRenderer> badgeBorders = new();

    // At creation rather than on the first frame, so no frame ever shows the prefab's own colour.
    protected override void OnCreate() => Apply();

    public void Apply()
    {
        foreach (var r in main) r.color = TeamPalette.Main(color);
        foreach (var r in trim) r.color = TeamPalette.Trim(color);
        TeamPalette.PaintBadges(color, badges, badgeBorders);
    }
}
