using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Content.Combat;

/// <summary>Starts its particle systems whenever the object comes out of its pool, fresh.</summary>
public sealed class PlayOnEnable : Behaviour
{
    public ParticleSystem[] systems = [];

    protected override void OnEnable()
    {
        for (var i = 0; i < systems.Length; i++)
        {
            systems[i].Clear();
            systems[i].Play();
        }
    }
}
