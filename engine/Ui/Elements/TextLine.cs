namespace Engine.Ui;

/// <summary>One laid-out line of a text element: a range of its text and the range's width.</summary>
internal readonly record struct TextLine(int start, int length, float width);
