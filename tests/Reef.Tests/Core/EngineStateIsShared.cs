// The engine's state is static and several collections (engine, GPU, web requests) build scenes and step frames;
// run them one after another so one collection's reset never lands in the middle of another's frame.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
