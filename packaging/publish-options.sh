# shellcheck shell=bash
# The options of every published build, sourced by packaging/build.sh and bench/desktop/run.sh:
#   dotnet publish src/Sorenda.Desktop -r RID "${PUBLISH_OPTIONS[@]}"
# Self-contained: the program carries the .NET runtime, no .NET install is needed.
# The framework is trimmed to what the game uses and compiled ahead of time (ReadyToRun): half
# the size on disk and about 11 MB less memory, at the start-up time of the untrimmed build
# (bench/desktop/run.sh with PUBLISH_VARIANTS="untrimmed r2r trimmed" measures the alternatives).
# Only the framework is trimmed (TrimMode=partial): the game's own assemblies find components and
# fields by reflection, which the trimmer cannot follow, so they stay whole, and the trimmer's
# warnings about that reflection are silenced.
# The framework and the game are compiled as one (ReadyToRun composite): code of the framework's
# generic types over the game's own types (lists and dictionaries of its records) is compiled
# ahead of time too, instead of at the first frame; the first frame comes some 20 ms sooner
# (bench/desktop/run.sh: about 200 ms against 220 ms), at the same memory, 2 MB more on disk.
# shellcheck disable=SC2034 # used by the scripts that source this file
PUBLISH_OPTIONS=(
    -c Release --self-contained -p:DebugType=none
    -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true
)
