# Sourced by .ci/run; return non-zero to fail CI. No window needed: the content tools re-run
# into a temporary folder and must reproduce content/ byte for byte.
echo "== content drift: UiArt, AdArt and TrackBuilder output against content/"
bash tools/ci/content_drift.sh || return 1
