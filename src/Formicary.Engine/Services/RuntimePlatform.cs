/*
 * Desktop and phone platforms, numbered from 0 in order of declaration.
 */
namespace Formicary.Engine.Services;

public enum RuntimePlatform
{
    WindowsPlayer,
    LinuxPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}
