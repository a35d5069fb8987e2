// One window at a time: llvmpipe spreads each frame over every core, so two games side by side
// slow each other down to where a short key press can fall between frames.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
