using System.Globalization;
using Engine.Render;
using RaptorRails.Train.Triggers;

namespace RaptorRails.Content.Builder;

/// <summary>The faces of the speed-limit signs: one drawn material per posted limit, and a blank one.</summary>
public static class SignFaces
{
    private const int Size = 64;

    private static Material?[]? materials;
    private static Material? blank;
    private static Mesh? faceMesh;

    /// <summary>A face per limit of <see cref="TriggerTextureChanges.SignLimits"/>, in that order.</summary>
    public static Material?[] Materials
    {
        get
        {
            if (materials == null)
            {
                int[] limits = TriggerTextureChanges.SignLimits;
                materials = new Material?[limits.Length];
                for (int i = 0; i < limits.Length; i++)
                {
                    materials[i] = Face(limits[i].ToString(CultureInfo.InvariantCulture));
                }
            }

            return materials;
        }
    }

    /// <summary>A face with no number.</summary>
    public static Material Blank => blank ??= Face(string.Empty);

    /// <summary>The disc the face is drawn on (0.86 m across, facing -Z).</summary>
    public static Mesh FaceMesh => faceMesh ??= MeshKit.Quad(0.86f, 0.86f, Color32.White);

    private static Material Face(string number)
    {
        var canvas = new PixelCanvas(Size, Size);
        canvas.Clear(new Color32(0, 0, 0, 0));
        canvas.FillCircle(Size / 2f, Size / 2f, (Size / 2f) - 1f, new Color32(206, 40, 36));
        canvas.FillCircle(Size / 2f, Size / 2f, (Size / 2f) - 8f, new Color32(250, 250, 246));
        if (number.Length > 0)
        {
            float scale = number.Length > 2 ? 2.4f : 3.2f;
            canvas.DrawTextCentered(number, Size / 2f, Size / 2f, scale, new Color32(20, 20, 24));
        }

        return new Material("SpeedSign" + number)
        {
            MainTexture = canvas.ToTexture("SpeedSign" + number),
            AlphaCutoff = 0.5f,
        };
    }
}
