namespace Curbside.Engine;

/// <summary>How a transition compares a parameter: bools and triggers are true when set; numbers compare with a value.</summary>
public enum AnimatorOp { IsTrue, IsFalse, Greater, Less, Equal, NotEqual }

/// <summary>One test of a transition on an animator parameter.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorOp Op, float Value = 0);
