namespace Digsite.Game.Stacking;

/// <summary>Kinds of carried piece; stations take the pieces whose stackType is <see cref="Gold"/>.</summary>
public enum StackableType
{
    Gold = 0,
}
