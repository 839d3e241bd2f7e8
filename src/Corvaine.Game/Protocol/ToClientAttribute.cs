namespace Corvaine.Game.Protocol;

/// <summary>Marks a message code that the server sends to the client.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class ToClientAttribute : Attribute;
