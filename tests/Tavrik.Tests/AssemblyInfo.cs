// Every runtime carries its own services (see ServiceRegistry), so test classes run in parallel; a
// class that needs something of the whole process (one shared server, say) joins a named collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
