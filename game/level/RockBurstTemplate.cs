using System.Numerics;
using Digsite.Engine;
using Digsite.Game.Terrain;

namespace Digsite.Game.Level;

/// <summary>A rock breaking: a burst of grey chips that fall back to the ground, and a short rumble of the camera rig.</summary>
public static class RockBurstTemplate
{
    public static Template Create() => new("RockBurst", root =>
    {
        var chips = Effects.Smoke();
        chips.StartColor = new Color(0.45f, 0.43f, 0.41f, 1f);
        chips.EndColor = new Color(0.45f, 0.43f, 0.4f, 0f);
        chips.StartSize = 0.36f;
        chips.EndSize = 0.12f;
        chips.MinLifetime = 0.6f;
        chips.MaxLifetime = 1.0f;
        chips.MinSpeed = 2.5f;
        chips.MaxSpeed = 5f;
        chips.Spread = 0.9f;
        chips.Gravity = 12f;
        chips.Drag = 0.6f;
        chips.Radius = 0.5f;
        chips.Direction = Vector3.UnitY;
        chips.BurstOnEnable = 48;
        chips.DestroyWhenDone = true;
        root.AddComponent(chips);
        root.AddComponent(new CameraRumble { amplitude = 0.25f, duration = 0.45f });
    });
}
