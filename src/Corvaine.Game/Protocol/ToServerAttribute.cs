namespace Corvaine.Game.Protocol;

/// <summary>Marks a message code that the client sends to the server.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class ToServerAttribute : Attribute;
