using Digsite.Engine;

namespace Digsite.Game.Combat;

/// <summary>
/// An enemy fighter. Its chase and attack come with the enemy waves; for now the class gives the game's
/// list of live enemies its element type.
/// </summary>
public class Enemy : Component
{
}
