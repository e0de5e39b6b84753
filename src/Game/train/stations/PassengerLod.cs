using Engine.Loop;
using Engine.Render;
using Engine.Scene;

namespace RaptorRails.Train.Stations;

/// <summary>
/// Shows a passenger as five moving parts near the main camera and as one mesh standing still
/// beyond <see cref="PassengerFigure.FarDistance"/>, with a couple of metres either way so a figure
/// walking along the edge does not flicker between the two. Headless nothing is drawn, so it
/// leaves the parts as they are.
/// </summary>
public sealed class PassengerLod : Behaviour
{
    private const float Margin = 2f;

    private bool far;

    /// <summary>The moving parts: torso, arms and legs.</summary>
    public MeshRenderer[] Parts { get; set; } = Array.Empty<MeshRenderer>();

    /// <summary>The figure in one piece, at rest.</summary>
    public MeshRenderer? Whole { get; set; }

    /// <summary>Whether the figure is showing its one-piece stand-in.</summary>
    public bool ShowsWhole => far;

    protected override void LateUpdate()
    {
        if (Application.IsHeadless || Whole == null)
        {
            return;
        }

        Camera? cam = Camera.Main;
        if (cam == null)
        {
            return;
        }

        float limit = PassengerFigure.FarDistance + (far ? -Margin : Margin);
        bool wantFar = System.Numerics.Vector3.DistanceSquared(cam.Transform.Position, Transform.Position) > limit * limit;
        if (wantFar == far)
        {
            return;
        }

        far = wantFar;
        Whole.Enabled = far;
        for (int i = 0; i < Parts.Length; i++)
        {
            Parts[i].Enabled = !far;
        }
    }
}
