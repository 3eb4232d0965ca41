namespace Hollowtide.Game.Levels;

/// <summary>How many volleys each shot fires while the double-arrow boost runs.</summary>
public enum NumberArrow
{
    Single = 0,
    Double = 1,
}
