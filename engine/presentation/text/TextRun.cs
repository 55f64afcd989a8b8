namespace Engine;

/// <summary>A piece of text drawn in one colour; no colour means the element's own.</summary>
public readonly record struct TextRun(string Text, Color? Color);
