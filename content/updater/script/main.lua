-- The updater stage's entry module (updater/script/main); the updater's real text replaces this placeholder.
function main(...) end
