using System.Numerics;

namespace Engine.Ui;

/// <summary>What an element shows now: the cascade of sheets and inline values, with transitions part-way.</summary>
public interface IResolvedStyle
{
    float opacity { get; }
    Vector2 scale { get; }
    float rotate { get; }

    /// <summary>Translation in panel units (percentages resolved against the element's own size).</summary>
    Vector2 translate { get; }

    Color color { get; }
    Color backgroundColor { get; }
    string? backgroundImage { get; }
    Color backgroundImageTint { get; }
    Color borderLeftColor { get; }
    Color borderTopColor { get; }
    Color borderRightColor { get; }
    Color borderBottomColor { get; }
    float borderLeftWidth { get; }
    float borderTopWidth { get; }
    float borderRightWidth { get; }
    float borderBottomWidth { get; }
    string? font { get; }
    float fontSize { get; }
    TextAnchor textAlign { get; }
    DisplayStyle display { get; }
    Visibility visibility { get; }
    FlexDirection flexDirection { get; }
    float flexGrow { get; }
    float flexShrink { get; }

    /// <summary>Laid-out size and place (relative to the parent), in panel units.</summary>
    float width { get; }
    float height { get; }
    float left { get; }
    float top { get; }
}
