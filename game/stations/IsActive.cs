using Digsite.Engine;

namespace Digsite.Game.Stations;

/// <summary>Marks a construction as opened. Its opener sets the flag; a designer may set it in the scene too.</summary>
public sealed class IsActive : Component
{
    public bool isOpen;

    public IsActive() => isOpen = false;
}
