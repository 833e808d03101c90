# Sourced by package.sh and check-package.sh: the commit a build from this checkout is stamped with,
# "-modified" appended when the tree has changes that are not committed; "unknown" outside git.
build_commit() {
  if ! git rev-parse --git-dir >/dev/null 2>&1; then echo unknown; return; fi
  local head
  head=$(git rev-parse HEAD)
  if [ -n "$(git status --porcelain)" ]; then echo "$head-modified"; else echo "$head"; fi
}
