using Engine.Scene;

namespace RaptorRails.Core;

/// <summary>Keeps its object (service objects: sound, adverts) alive across scene loads.</summary>
public sealed class DontDestroy : Behaviour
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
}
