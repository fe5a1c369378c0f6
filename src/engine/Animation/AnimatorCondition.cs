namespace Vostrel.Engine.Animation;

/// <summary>A transition's test of one parameter: a bool with a value, or a trigger that is set (and is used up).</summary>
public readonly record struct AnimatorCondition(string Parameter, bool IsTrigger, bool Value);
