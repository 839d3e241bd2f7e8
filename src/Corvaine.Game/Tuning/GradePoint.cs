namespace Corvaine.Game.Tuning;

/// <summary>One grade threshold: the crime points a character needs to hold the grade.</summary>
public class GradePoint
{
    public PlayerGrade grade;
    public int point;

    /// <summary>An empty threshold, for readers that fill the fields.</summary>
    public GradePoint()
    {
    }

    /// <summary>A threshold of a grade.</summary>
    public GradePoint(PlayerGrade grade, int point)
    {
        this.grade = grade;
        this.point = point;
    }
}
