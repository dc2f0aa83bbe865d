/*
 * Provides an empty static type, with no state or behaviour, visible only inside its assembly.
 */
namespace SoleStreet.Game;
internal static class GameAssembly { }
