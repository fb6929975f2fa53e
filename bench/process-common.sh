# Shared by the process scripts (sourced, with repo and work set): builds the app and the benchmarks in Release,
# and makes the stored chains they start on.

# builds both and sets app and bench to their assemblies
build_release() {
  echo "building Release..." >&2
  dotnet build -c Release "$repo/src/Quendle/Quendle.csproj" -v q -nologo >/dev/null
  dotnet build -c Release "$repo/bench/Quendle.Bench/Quendle.Bench.csproj" -v q -nologo >/dev/null
  app=$(find "$repo/src/Quendle/bin/Release" -name Quendle.dll -path '*net*' | head -n 1)
  bench=$(find "$repo/bench/Quendle.Bench/bin/Release" -name Quendle.Bench.dll | head -n 1)
  mkdir -p "$work"
}

# the folder holding a data home with a store of $1 blocks, made once through the app's own datastore code
store_for() {
  local blocks=$1 dir="$work/store-$1"
  if [[ ! -d "$dir" ]]; then
    echo "making a store of $blocks blocks..." >&2
    dotnet "$bench" make-store "$blocks" "$dir.tmp/Quendle" >&2
    mv "$dir.tmp" "$dir"
  fi
  echo "$dir"
}
