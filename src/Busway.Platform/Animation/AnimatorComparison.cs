namespace Busway.Platform.Animation;

/// <summary>How a float parameter is compared with a transition's threshold.</summary>
public enum AnimatorComparison
{
    Greater,
    Less,
}
