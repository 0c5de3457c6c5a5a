namespace GutRush.Engine.Tests.Content.Other;

/// <summary>A second component called Door, in another namespace: its short name is ambiguous.</summary>
public sealed class Door : Component { }
