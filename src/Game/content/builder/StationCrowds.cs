using System.Numerics;
using Engine.Scene;
using Engine.Timing;

namespace RaptorRails.Content.Builder;

/// <summary>
/// Keeps each station's waiting passengers switched on only while the camera is near enough to see
/// them: a crowd beyond the fog costs its animation every frame and shows nothing. The passengers'
/// own switches (the level hides those who boarded) are left alone; only their station's "Passengers"
/// object is switched.
/// </summary>
public sealed class StationCrowds : Behaviour
{
    /// <summary>Seconds between looks at the camera.</summary>
    public const float CheckInterval = 0.25f;

    /// <summary>Each station's "Passengers" object.</summary>
    public GameObject?[] _crowds = [];

    /// <summary>Where each station stands.</summary>
    public Vector3[] _centres = [];

    /// <summary>What sees them: the gameplay camera.</summary>
    public Transform? _eye;

    /// <summary>Metres from the camera within which a crowd is shown (past the far edge of the fog).</summary>
    public float _radius = 650f;

    private float sinceCheck = CheckInterval;

    protected override void Start() => Check();

    protected override void Update()
    {
        sinceCheck += Time.UnscaledDeltaTime;
        if (sinceCheck >= CheckInterval)
        {
            Check();
        }
    }

    /// <summary>Switches each crowd on or off by its distance from the camera.</summary>
    public void Check()
    {
        sinceCheck = 0f;
        if (_eye == null || _eye.GameObject.IsDestroyed)
        {
            return;
        }

        Vector3 eye = _eye.Position;
        float r2 = _radius * _radius;
        for (int i = 0; i < _crowds.Length && i < _centres.Length; i++)
        {
            GameObject? crowd = _crowds[i];
            if (crowd == null || crowd.IsDestroyed)
            {
                continue;
            }

            bool near = Vector3.DistanceSquared(eye, _centres[i]) <= r2;
            if (crowd.ActiveSelf != near)
            {
                crowd.SetActive(near);
            }
        }
    }
}
