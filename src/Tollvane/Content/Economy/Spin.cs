using System.Numerics;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;

namespace Tollvane.Content.Economy;

/// <summary>Turns a glow's rays slowly while it is shown.</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 25f;

    protected override void Update()
    {
        var angles = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(0f, 0f, (angles.Z + (degreesPerSecond * Time.unscaledDeltaTime)) % 360f);
    }
}
