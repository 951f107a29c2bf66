namespace Larkspire.Engine.Animation;

/// <summary>A named parameter of a controller and the value every animator playing it starts with.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);
