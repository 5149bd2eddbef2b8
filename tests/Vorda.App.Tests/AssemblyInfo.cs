// The window tests run in three collections, one X display each (see DesktopSession); nothing
// here shares a runtime in this process, so collections may run side by side.
[assembly: Xunit.CollectionBehavior(MaxParallelThreads = 3)]
