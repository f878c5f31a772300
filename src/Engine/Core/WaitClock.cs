/*
 * Tags a clock choice in one byte; a zero-initialised field reads as None.
 */
namespace Engine;

internal enum WaitClock : byte { None, Scaled, Real }
