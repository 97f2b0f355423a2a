namespace Quillmoor;
