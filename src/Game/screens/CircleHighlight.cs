/*
 * Fills the line renderer once, in local space, so the ellipse moves with its object but later
 * changes to the radii or segments do not redraw it.
 */
using Engine;

/// <summary>Draws a closed ellipse through its object's line renderer, once, on its first frame.</summary>
public class CircleHighlight : Behaviour
{
    public int segments = 50;
    public float xradius = 5f;
    public float yradius = 5f;
    private LineRenderer? line;

    protected override void OnBegin()
    {
        line = GetBehaviour<LineRenderer>();
        if (line is null) return;
        line.positionCount = segments + 1;
        line.useWorldSpace = false;
        CreatePoints();
    }

    private void CreatePoints()
    {
        if (line is null || segments + 1 < 1) return;
        float angle = 20f;
        // The inclusive bound closes the loop: 50 segments step 7.2 degrees, so point 50 at 380
        // meets point 0 at 20.
        for (int i = 0; i <= segments; i++)
        {
            float radians = angle * 0.017453292f;
            line.SetPosition(i, new System.Numerics.Vector3(MathF.Sin(radians) * xradius, MathF.Cos(radians) * yradius, 0f));
            angle += 360f / segments;
        }
    }
}
