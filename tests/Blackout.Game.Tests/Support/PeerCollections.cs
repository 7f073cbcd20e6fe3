// The engine's runtime, preferences and logs are statics of the process, so a test that makes its
// engine in the test's own context cannot run beside another: every class shares one collection and
// runs one after the other. A class whose engines all live in peers of its own (PeerGroup, PeerHost)
// has nothing to share and names a collection of its own, [Collection(nameof(ThatClass))], to run
// beside the others. Such a class must then never create an engine outside its peers.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
