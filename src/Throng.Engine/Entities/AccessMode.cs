/*
 * Tells read-write access from read-only; the enum's default value is ReadWrite.
 */
namespace Throng.Engine.Entities;

public enum AccessMode
{
    ReadWrite,
    ReadOnly,
}
