using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.Persistence;
using Pyramid.Kit;

namespace Pyramid.Desktop.Window;

/// <summary>What a window reads and keeps its size and mode in, and where Raylib's messages go.</summary>
public readonly record struct WindowOwner(IPreferences Preferences, KitSettings Settings, Log? Log);
