// The in-process test hosts are found through a process-wide hook while the server's entry
// point builds them; two built at the same moment can be handed to the wrong factory. One at a
// time keeps every test on its own server.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
