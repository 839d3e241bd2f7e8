namespace Corvaine.Game.Tuning;

/// <summary>The grade a character's crime points have earned.</summary>
public enum PlayerGrade
{
    Grade0 = 0,
    Grade1 = 1,
    Grade2 = 2,
    Grade3 = 3,
    Grade4 = 4,
    Grade5 = 5,
    Grade6 = 6,
    Grade7 = 7,
    Grade8 = 8,
    Grade9 = 9,
    Grade10 = 10,
    Grade11 = 11,
    Grade12 = 12,
    Grade13 = 13,
    Grade14 = 14,
    Grade15 = 15,
}
