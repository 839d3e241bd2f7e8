namespace Corvaine.Client.Ui;

/// <summary>What a shown word or figure means to the player, which the window gives its colour: danger red, gain green.</summary>
public enum Meaning
{
    /// <summary>Neither good nor bad news: the window's accent.</summary>
    Even,

    /// <summary>Good news: an easy job, money won.</summary>
    Gain,

    /// <summary>A warning: a hard or hopeless job, health lost.</summary>
    Danger,
}
