/*
 * Picks the branch of ScriptRunner.Advance that carries out a command; a kind without a case there
 * is silently skipped.
 */
namespace Gemfall.Desktop.Scripting;

public enum ScriptCommandKind { Wait, Click, Tap, Drag, Key, Text, Shot, Quit, Drop, Nodes, Resize, Code, Until }
