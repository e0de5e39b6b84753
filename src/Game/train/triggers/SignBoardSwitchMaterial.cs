/*
 * The first enable starts one endless coroutine that steps the renderer's main texture through the
 * array; later enables return early, so no second cycle starts.
 */
using System.Collections;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;

namespace RaptorRails.Train.Triggers;

/// <summary>A trackside board that flips through its pictures, one every <see cref="duration"/> seconds, for ever.</summary>
public sealed class SignBoardSwitchMaterial : Behaviour
{
    public Texture?[] textures = [];

    /// <summary>Seconds each picture shows.</summary>
    public float duration = 0.5f;

    private bool firstEnableDone;

    protected override void OnEnable()
    {
        if (firstEnableDone)
        {
            return;
        }

        // Set before the checks, so a first enable without renderer or textures also uses up the
        // only start.
        firstEnableDone = true;
        Renderer? renderer = GetComponent<Renderer>();
        if (renderer != null && textures.Length > 0)
        {
            StartCoroutine(Cycle(renderer));
        }
    }

    private IEnumerator Cycle(Renderer renderer)
    {
        var wait = new WaitForSeconds(duration);
        Material material = renderer.Material;
        int i = 0;
        while (true)
        {
            material.MainTexture = textures[i];
            // Reread each round, so a changed duration applies from the next wait.
            wait.Seconds = duration;
            yield return wait;
            // Three textures give 0, 1, 2, 0; the length check before the start rules out modulo
            // by zero.
            i = (i + 1) % textures.Length;
        }
    }
}
